using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>
/// A level's paper played without a window or a clock: the paper view's working mesh, fold rule and play-loop
/// rules, with each fold done at once (its animation's last frame). For tools and tests that try many fold
/// orders; the paper view itself plays through the same functions.
/// </summary>
public sealed class PaperFoldState
{
    private readonly Vector3[] _originalVertices;
    private readonly List<Vector3> _vertices;
    private readonly List<Vector3> _normals;
    private readonly List<int> _triangles;
    private readonly List<int> _folded;
    private readonly ListFoldLineData _data;
    private readonly float _stepHeight;
    private readonly List<int> _found = [];

    /// <summary>Lays the level mesh out flat, split into three vertexes per triangle as the paper view does.</summary>
    /// <param name="positions">The level mesh's positions.</param>
    /// <param name="uvs">Its UV channel 0.</param>
    /// <param name="triangles">Its triangle index list.</param>
    /// <param name="tilingAndOffset">The icon's scale and offset.</param>
    /// <param name="data">The level's fold lines and conditions.</param>
    /// <param name="stepHeight">Height step between fold layers.</param>
    public PaperFoldState(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector2> uvs, IReadOnlyList<int> triangles,
        Vector4 tilingAndOffset, ListFoldLineData data, float stepHeight)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _stepHeight = stepHeight;
        _originalVertices = [.. positions];
        var count = triangles.Count / 3 * 3;
        _vertices = new List<Vector3>(count);
        _normals = new List<Vector3>(count);
        _triangles = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            _vertices.Add(positions[triangles[i]]);
            _normals.Add(new Vector3(0, 0, -1));
            _triangles.Add(i);
        }
        _folded = [];

        var maxUv = new Vector2(float.NegativeInfinity);
        foreach (var uv in uvs)
            maxUv = Vector2.Max(maxUv, uv);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var centre = PaperFoldRules.IconCentre(new Vector3(min, 0), new Vector3(max, 0), maxUv, tilingAndOffset);
        IconCentre = new Vector2(centre.X, centre.Y);
    }

    private PaperFoldState(PaperFoldState other)
    {
        _originalVertices = other._originalVertices;
        _data = other._data;
        _stepHeight = other._stepHeight;
        _vertices = [.. other._vertices];
        _normals = [.. other._normals];
        _triangles = other._triangles;
        _folded = [.. other._folded];
        IconCentre = other.IconCentre;
    }

    /// <summary>The paper-local point under the icon's centre.</summary>
    public Vector2 IconCentre { get; }

    /// <summary>The lines folded, oldest first.</summary>
    public IReadOnlyList<int> FoldedLines => _folded;

    /// <summary>Current positions of the working mesh, three per triangle of the level mesh in order.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Current normals of the working mesh: (0, 0, −1) where the front faces the viewer.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>The fold data played.</summary>
    public ListFoldLineData Data => _data;

    /// <summary>An independent copy to fold on.</summary>
    public PaperFoldState Clone() => new(this);

    /// <summary>The lines that show now, in ascending index.</summary>
    public List<int> ShowingLines()
    {
        var showing = new List<int>();
        PaperFoldRules.CollectShowingLines(_data, _folded, showing);
        return showing;
    }

    /// <summary>A line's end points in the unfolded paper.</summary>
    public (Vector2 P1, Vector2 P2) LineEnds(int line) => PaperFoldRules.LineEnds(_data, _originalVertices, line);

    /// <summary>The line a tap at this paper-local point folds now, or −1 when the tap would unfold instead.</summary>
    public int LineForTap(Vector2 tap)
    {
        foreach (var line in ShowingLines())
        {
            var (p1, p2) = LineEnds(line);
            if (PaperFoldRules.FoldSignForTap(p1, p2, IconCentre, tap) != 0)
                return line;
        }
        return -1;
    }

    /// <summary>The triangles that folding this line now would move.</summary>
    public List<int> TrianglesMovedBy(int line)
    {
        var (p1, p2) = LineEnds(line);
        FoldVertexSearch.Collect(_vertices, _triangles, p1, p2, MathUtility.SignOfPointWithLine(p1, p2, IconCentre), _found);
        var moved = new List<int>();
        foreach (var vertex in _found)
        {
            if (vertex % 3 == 0)
                moved.Add(vertex / 3);
        }
        return moved;
    }

    /// <summary>Folds the line as a tap on its far side does; a fold that moves nothing leaves no trace. True when it moved paper.</summary>
    public bool Fold(int line)
    {
        var (p1, p2) = LineEnds(line);
        var foldSign = MathUtility.SignOfPointWithLine(p1, p2, IconCentre);
        FoldVertexSearch.Collect(_vertices, _triangles, p1, p2, foldSign, _found);
        if (_found.Count == 0)
            return false;
        var h = PaperFoldRules.AxisHeight(_vertices, _stepHeight);
        var rotation = new AxisRotation(new Vector3(p1, h), new Vector3(p2, h), foldSign * 180f);
        foreach (var index in _found)
        {
            _vertices[index] = rotation.RotatePoint(_vertices[index]);
            _normals[index] = rotation.RotateDirection(_normals[index]);
        }
        _folded.Add(line);
        return true;
    }

    /// <summary>True when lines show but none of them can fold any paper: the play loop takes it as a wrong order.</summary>
    public bool IsDeadEnd()
    {
        var showing = ShowingLines();
        return _folded.Count > 0 && showing.Count > 0
            && !PaperFoldRules.CanFoldAny(_data, _originalVertices, _vertices, _triangles, showing, IconCentre);
    }

    /// <summary>True when the folds made pass the level's success test.</summary>
    public bool IsWin() => _data.CheckCompletedFoldStep([.. _folded]);
}
