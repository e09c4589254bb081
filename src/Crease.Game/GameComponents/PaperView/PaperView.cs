using System.Numerics;
using GameComponents.SplitLineView;
using Packs.VibrateManager;

namespace GameComponents.PaperView;

/// <summary>One level's sheet of paper: its working mesh, the folds in force, the play loop and the paper's shader inputs.</summary>
/// <remarks>
/// <see cref="Setup"/> loads a level into it and starts the play loop; the view serves that one level and is
/// destroyed with it. The lists below live as long as the component and are reused by every fold.
/// </remarks>
public partial class PaperView : Component, IPaperView
{
    public MeshFilter? meshFilter;
    public Renderer? targetRender;
    public Camera? renderingCamera;
    public SplitLineViewGenerator? splitLineViewGenerator;
    public VibrateManager? vibrateManager;

    /// <summary>Height step between fold layers, in local units.</summary>
    public float stepHeight;

    public EditorEvent onStartFold = new();
    public EditorEvent onStartUnFold = new();

    /// <summary>Raised when every line is folded in a wrong order, as the paper starts to shake.</summary>
    public EditorEvent onWrongOrder = new();

    /// <summary>Raised when a tap on the paper neither folds nor unfolds (nothing is folded yet), as the paper nudges.</summary>
    public EditorEvent onTapWithoutFold = new();

    private readonly List<Vector3> _originalVertices = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _triangles = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<FoldNode> _foldHistory = [];
    private readonly List<int> _showingLinesIndex = [];

    private Vector2 _maxUv;
    private Vector3 _minVertex;
    private Vector3 _maxVertex;
    private Vector4 _tilingAndOffset;
    private Mesh? _workingMesh;
    private Action? _onWin;

    /// <summary>Raised once when the level is won, each subscriber once in subscription order.</summary>
    public virtual event Action? OnWin
    {
        add => _onWin += value;
        remove => _onWin -= value;
    }

    /// <summary>The level's fold data, set by <see cref="Setup"/>.</summary>
    public ListFoldLineData? ListFoldLineData { get; set; }

    /// <summary>The mesh the mesh holder draws: the working mesh once set up.</summary>
    public Mesh? Mesh
    {
        get => meshFilter?.SharedMesh;
        set
        {
            if (meshFilter is not null)
                meshFilter.SharedMesh = value;
        }
    }

    /// <summary>Number of folds in force.</summary>
    public int FoldCount => _foldHistory.Count;

    /// <summary>The line indexes of the folds in force, oldest first (a copy).</summary>
    public IReadOnlyList<int> FoldedLines => _foldHistory.ConvertAll(static n => n.WorkingFoldLineIndex);

    /// <summary>The line indexes shown now, in the order they were shown (a copy).</summary>
    public IReadOnlyList<int> ShowingLines => [.. _showingLinesIndex];

    /// <summary>True while the play loop runs (from set-up to the win).</summary>
    public bool IsPlaying => _playLoop is { IsDone: false };

    /// <summary>Loads a level into the paper and starts its play loop.</summary>
    /// <param name="mesh">The level mesh as authored: flat in local x-y, UV channel 0.</param>
    /// <param name="iconTexture">The picture printed on the paper.</param>
    /// <param name="tilingAndOffset">(icon scale x, icon scale y, icon offset x, icon offset y).</param>
    /// <param name="listFoldLineData">The level's fold lines and conditions.</param>
    /// <remarks>A level whose data cannot be played is reported in one error line and does not start.</remarks>
    public virtual void Setup(Mesh mesh, Texture2D? iconTexture, Vector4 tilingAndOffset, ListFoldLineData listFoldLineData)
    {
        var problem = PaperLevelCheck.FindProblem(mesh, tilingAndOffset, listFoldLineData);
        if (problem is not null)
        {
            StopAllTasks();
            Log.Error($"Level '{LevelName}' (mesh '{mesh?.Name ?? "none"}') cannot be played: {problem}.");
            return;
        }

        ListFoldLineData = listFoldLineData;
        _tilingAndOffset = tilingAndOffset;

        _originalVertices.Clear();
        _originalVertices.AddRange(mesh.VertexSpan);

        ReplaceWorkingMesh(SplitMesh(mesh));
        ReadWorkingMesh();

        Mpb.SetTexture(_iconTexNameID, iconTexture);
        Mpb.SetVector(_iconTexStNameID, tilingAndOffset);
        SetFoldShaderData([.. mesh.UvSpan]);
        SetTriangleShaderData(mesh);
        SetPrintData(mesh, tilingAndOffset, listFoldLineData);
        SetEdgeData(mesh);
        CalcMinMaxUvAndVertices(mesh);
        targetRender?.SetPropertyBlock(Mpb);

        StopAllTasks();
        _playLoop = StartTask(IeUpdate(listFoldLineData));
    }

    /// <summary>Destroys the working mesh at once and stops the play loop, which has nothing left to fold.</summary>
    public virtual void Clean()
    {
        StopAllTasks();
        if (_workingMesh is not null)
        {
            if (Mesh == _workingMesh)
                Mesh = null;
            DestroyImmediate(_workingMesh);
            _workingMesh = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The level view cleans before it destroys its level; this catches a paper destroyed without that.
        if (_workingMesh is not null)
            DestroyImmediate(_workingMesh);
        _workingMesh = null;
    }

    /// <summary>The name of the level this paper belongs to, for log lines.</summary>
    private string LevelName
    {
        get
        {
            var level = GetComponentInParent<PaperDataInitialize>(includeInactive: true);
            return level is not null ? level.Name : Name;
        }
    }

    private void ReplaceWorkingMesh(Mesh workingMesh)
    {
        if (_workingMesh is not null && _workingMesh != workingMesh)
            DestroyImmediate(_workingMesh);
        _workingMesh = workingMesh;
        Mesh = workingMesh;
    }

    private void ReadWorkingMesh()
    {
        _vertices.Clear();
        _triangles.Clear();
        _normals.Clear();
        if (_workingMesh is null)
            return;
        _vertices.AddRange(_workingMesh.VertexSpan);
        _triangles.AddRange(_workingMesh.TriangleSpan);
        _normals.AddRange(_workingMesh.NormalSpan);
    }
}
