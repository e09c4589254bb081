using System.Collections;
using System.Numerics;

namespace GameComponents.PaperView;

public partial class PaperView
{
    /// <summary>Length of one fold or unfold animation, in seconds of game time.</summary>
    public const float FoldDuration = 0.25f;

    /// <summary>The buzz at the end of every fold and unfold, in milliseconds.</summary>
    public const long FoldVibrationMilliseconds = 50;

    private static readonly Vector3 _frontNormal = new(0, 0, -1);

    private readonly List<int> _foundVertexes = [];
    private readonly FoldAnimator _animator = new();

    /// <summary>A new mesh with three vertexes of its own per triangle of <paramref name="mesh"/>, all facing the front, so each triangle can move alone.</summary>
    /// <remarks>A trailing incomplete triple of indexes is ignored.</remarks>
    private static Mesh SplitMesh(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        var uvs = mesh.UvSpan;
        var count = triangles.Length / 3 * 3;
        var newPositions = new Vector3[count];
        var newUvs = new Vector2[count];
        var newTriangles = new int[count];
        var newNormals = new Vector3[count];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (var corner = 0; corner < 3; corner++)
            {
                var source = triangles[i + corner];
                newPositions[i + corner] = positions[source];
                newUvs[i + corner] = source < uvs.Length ? uvs[source] : Vector2.Zero;
                newTriangles[i + corner] = i + corner;
                newNormals[i + corner] = _frontNormal;
            }
        }
        var working = new Mesh(mesh.Name + " (Folding)");
        working.SetVertices(newPositions);
        working.SetTriangles(newTriangles);
        working.SetUvs(newUvs);
        working.SetNormals(newNormals);
        return working;
    }

    /// <summary>Reads the level mesh's bounds: the largest UV, and the smallest and largest x and y.</summary>
    private void CalcMinMaxUvAndVertices(Mesh mesh)
    {
        var uvs = mesh.UvSpan;
        var maxUv = new Vector2(float.NegativeInfinity);
        foreach (var uv in uvs)
            maxUv = Vector2.Max(maxUv, uv);
        _maxUv = maxUv;

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in mesh.VertexSpan)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        _minVertex = new Vector3(min, 0);
        _maxVertex = new Vector3(max, 0);
    }

    /// <summary>Folds the paper along one line: finds the flap beyond it, turns it half over and records the fold.</summary>
    /// <param name="lineIndex">The line to fold.</param>
    /// <param name="foldSign">The icon centre's side of the line; the other side folds.</param>
    /// <param name="showingLinesIndex">The lines showing now; the fold keeps a copy for its undo.</param>
    private IEnumerator IeFoldPaper(int lineIndex, float foldSign, List<int> showingLinesIndex)
    {
        var data = ListFoldLineData;
        if (data is null)
            yield break;
        var line = data.AllSplitLines[lineIndex];
        var p1 = new Vector2(_originalVertices[line.indexPoint1].X, _originalVertices[line.indexPoint1].Y);
        var p2 = new Vector2(_originalVertices[line.indexPoint2].X, _originalVertices[line.indexPoint2].Y);

        FoldVertexSearch.Collect(_vertices, _triangles, p1, p2, foldSign, _foundVertexes);
        if (_foundVertexes.Count == 0)
            yield break;

        var h = PaperFoldRules.AxisHeight(_vertices, stepHeight);
        var node = new FoldNode(
            [.. _foundVertexes],
            new Vector3(p1, h),
            new Vector3(p2, h),
            foldSign * 180f,
            [.. showingLinesIndex],
            lineIndex);
        OnStartFold();
        yield return IeFoldPaper(node);
        _foldHistory.Add(node);
    }

    /// <summary>Plays one fold's animation: 0.25 s of linear rotation from the positions at its start, then a short buzz.</summary>
    private IEnumerator IeFoldPaper(FoldNode foldNode)
    {
        _animator.TakeSnapshot(foldNode.VertexIndexes, _vertices, _normals);
        var t = 0f;
        var turned = false;
        UpdatePercent(foldNode, 0);
        yield return null;
        while (true)
        {
            t += Time.DeltaTime;
            if (t < FoldDuration)
            {
                UpdatePercent(foldNode, t / FoldDuration);
                // Half way the flap stands on edge and turns its other side to the viewer: its crease becomes an outline edge, or stops being one.
                if (!turned && t >= FoldDuration / 2)
                {
                    turned = true;
                    RefreshEdges();
                }
                yield return null;
                continue;
            }
            UpdatePercent(foldNode, 1);
            RefreshEdges();
            if (vibrateManager is not null)
                vibrateManager.Vibrate(FoldVibrationMilliseconds);
            yield return null;
            yield break;
        }
    }

    private void UpdatePercent(FoldNode foldNode, float percent)
        => _animator.Apply(foldNode.AxisPoint1, foldNode.AxisPoint2, foldNode.RotatedAngle * percent, _vertices, _normals, _workingMesh);

    /// <summary>Plays the newest fold backwards, shows the lines that showed before it, and drops it.</summary>
    private IEnumerator IeUndo()
    {
        if (_foldHistory.Count == 0)
            yield break;
        var lastNode = _foldHistory[^1] with { RotatedAngle = -_foldHistory[^1].RotatedAngle };
        OnStartUnFold();
        yield return IeFoldPaper(lastNode);
        HideAllLines();
        foreach (var line in lastNode.ShowingLinesIndex)
            ShowLine(line);
        _foldHistory.RemoveAt(_foldHistory.Count - 1);
    }

    private void OnStartFold() => onStartFold?.Invoke();

    private void OnStartUnFold() => onStartUnFold?.Invoke();

    /// <summary>One fold in force: what moved, about which axis, by how much, and which lines showed before it.</summary>
    /// <remarks>A copy shares the two lists with the original; nothing changes them once the node is built.</remarks>
    /// <param name="VertexIndexes">Working-mesh vertexes the fold moves, in the order found.</param>
    /// <param name="AxisPoint1">First point of the rotation axis.</param>
    /// <param name="AxisPoint2">Second point; the axis runs from the first to the second.</param>
    /// <param name="RotatedAngle">+180 or −180 degrees.</param>
    /// <param name="ShowingLinesIndex">The lines that showed when the fold was made.</param>
    /// <param name="WorkingFoldLineIndex">The folded line.</param>
    private readonly record struct FoldNode(
        List<int> VertexIndexes,
        Vector3 AxisPoint1,
        Vector3 AxisPoint2,
        float RotatedAngle,
        List<int> ShowingLinesIndex,
        int WorkingFoldLineIndex);
}
