using System.Numerics;
using System.Runtime.InteropServices;
using GameComponents.LevelMaking;

namespace GameComponents.PaperView;

public partial class PaperView
{
    private static readonly int _mainTexNameID = Shader.PropertyToID("_MainTex");
    private static readonly int _backTexNameID = Shader.PropertyToID("_BackTex");
    private static readonly int _iconTexNameID = Shader.PropertyToID("_IconTex");
    private static readonly int _iconTexStNameID = Shader.PropertyToID("_IconTex_ST");
    private static readonly int _inputArrayNameID = Shader.PropertyToID("_InputArray");
    private static readonly int _arrayLengthNameID = Shader.PropertyToID("_ArrayLength");
    private static readonly int _trianglesNameID = Shader.PropertyToID("_Triangles");
    private static readonly int _triangleCountNameID = Shader.PropertyToID("_TriangleCount");
    private static readonly int _maxUvNameID = Shader.PropertyToID("_MaxUv");
    private static readonly int _blackIconNameID = Shader.PropertyToID("_BlackIcon");
    private static readonly int _outlineNameID = Shader.PropertyToID("_Outline");
    private static readonly int _outlineCountNameID = Shader.PropertyToID("_OutlineCount");
    private static readonly int _foldLinesNameID = Shader.PropertyToID("_FoldLines");
    private static readonly int _outlineStepsNameID = Shader.PropertyToID("_OutlineSteps");

    private MaterialPropertyBlock? _mpb;
    private PaperEdges? _edges;

    /// <summary>The paper's shader inputs; on first use it takes over what the renderer already holds.</summary>
    private MaterialPropertyBlock Mpb
    {
        get
        {
            if (_mpb is null)
            {
                _mpb = new MaterialPropertyBlock();
                if (Exists(targetRender))
                    targetRender.GetPropertyBlock(_mpb);
            }
            return _mpb;
        }
    }

    /// <summary>Turns the printed icon into a dark silhouette (true) or back to its colours (false).</summary>
    public virtual void SetBlackIcon(bool blackIconOn)
    {
        Mpb.SetInt(_blackIconNameID, blackIconOn ? 1 : 0);
        ApplyPropertyBlock();
    }

    /// <summary>The texture of the paper's back.</summary>
    public virtual void SetBackTexture(Texture2D? texture2D)
    {
        Mpb.SetTexture(_backTexNameID, texture2D);
        ApplyPropertyBlock();
    }

    /// <summary>The texture of the paper's front.</summary>
    public virtual void SetFrontTexture(Texture2D? texture2D)
    {
        Mpb.SetTexture(_mainTexNameID, texture2D);
        ApplyPropertyBlock();
    }

    private void ApplyPropertyBlock()
    {
        if (Exists(targetRender))
            targetRender.SetPropertyBlock(Mpb);
    }

    /// <summary>Sends the lines of one successful fold order, in that order, as UV end points.</summary>
    private void SetFoldShaderData(List<Vector2> meshUV)
    {
        var steps = ListFoldLineData?.GetSampleSuccessFoldSteps() ?? [];
        var lines = ListFoldLineData?.AllSplitLines ?? [];
        var entries = new Vector4[steps.Count];
        for (var j = 0; j < steps.Count; j++)
        {
            var line = lines[steps[j]];
            var uv1 = meshUV[line.indexPoint1];
            var uv2 = meshUV[line.indexPoint2];
            entries[j] = new Vector4(uv1.X, uv1.Y, uv2.X, uv2.Y);
        }
        Mpb.SetVectorArray(_inputArrayNameID, entries);
        Mpb.SetVectorArray(_foldLinesNameID, PaperPrint.FoldLines(entries, _tilingAndOffset));
        Mpb.SetInt(_arrayLengthNameID, entries.Length);
    }

    /// <summary>Sends the level mesh's triangle corners in UV space, and the largest UV over them.</summary>
    private void SetTriangleShaderData(Mesh mesh)
    {
        var triangles = mesh.TriangleSpan;
        var uvs = mesh.UvSpan;
        var entries = new Vector4[triangles.Length];
        var maxUv = new Vector2(float.NegativeInfinity);
        for (var k = 0; k < triangles.Length; k++)
        {
            var uv = uvs[triangles[k]];
            entries[k] = new Vector4(uv.X, uv.Y, 0, 0);
            maxUv = Vector2.Max(maxUv, uv);
        }
        _maxUv = maxUv;
        Mpb.SetVector(_maxUvNameID, new Vector4(maxUv.X, maxUv.Y, 0, 0));
        Mpb.SetVectorArray(_trianglesNameID, entries);
        Mpb.SetInt(_triangleCountNameID, triangles.Length / 3);

        // The sheet's rim, so that the print can tell paper from the space around a sheet of any shape.
        var corners = new Vector2[entries.Length / 3 * 3];
        for (var k = 0; k < corners.Length; k++)
            corners[k] = new Vector2(entries[k].X, entries[k].Y);
        var rim = PaperOutline.RimEdges(corners);
        Mpb.SetVectorArray(_outlineNameID, [.. rim]);
        Mpb.SetVectorArray(_outlineStepsNameID, PaperPrint.OutlineSteps(rim));
        Mpb.SetInt(_outlineCountNameID, rim.Count);
    }

    /// <summary>Works out once, for the level, where the sample order carries each triangle's print, and gives it to the working mesh's second vertex channel for the shader.</summary>
    /// <remarks>The walk through the lines depends only on the level; the shader applies its result (see <see cref="PaperPrint.VertexData"/>).</remarks>
    private void SetPrintData(Mesh mesh, Vector4 tilingAndOffset, ListFoldLineData listFoldLineData)
    {
        if (_workingMesh is null)
            return;
        var data = PaperPrint.ForLevelMesh(mesh, tilingAndOffset, listFoldLineData).VertexData();
        if (data.Length == _workingMesh.VertexCount)
            _workingMesh.SetUv2(data);
    }

    /// <summary>Finds, once for the level, which triangles border which, and gives the working mesh the outline edges of the flat sheet.</summary>
    private void SetEdgeData(Mesh mesh)
    {
        _edges = null;
        if (_workingMesh is null)
            return;
        var triangles = mesh.TriangleSpan;
        var positions = mesh.VertexSpan;
        var corners = new Vector2[triangles.Length / 3 * 3];
        for (var k = 0; k < corners.Length; k++)
            corners[k] = new Vector2(positions[triangles[k]].X, positions[triangles[k]].Y);
        _edges = new PaperEdges(corners);
        if (corners.Length != _workingMesh.VertexCount)
        {
            _edges = null;
            return;
        }
        RefreshEdges();
    }

    /// <summary>Gives the working mesh's colour channel the outline edges of the paper as it faces now, when they changed.</summary>
    private void RefreshEdges()
    {
        if (_edges is not null && _workingMesh is not null && _edges.Update(CollectionsMarshal.AsSpan(_normals)))
            _workingMesh.SetColors(_edges.Channel);
    }

    /// <summary>The paper-local point under the centre of the icon.</summary>
    /// <remarks>Assumes the level mesh's UVs grow linearly with position, from (0, 0) at its smallest x and y to the largest UV at its largest.</remarks>
    private Vector3 GetVertexPositionCenterOfIcon() => PaperFoldRules.IconCentre(_minVertex, _maxVertex, _maxUv, _tilingAndOffset);
}
