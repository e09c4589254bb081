using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>
/// The rules of the paper's play that do not depend on time: which lines show, which line a tap folds, where
/// the icon's centre lies and whether any showing line can still fold paper. The paper view's play loop and
/// anything that plays a level without a window (the content check, for one) ask these same functions.
/// </summary>
public static class PaperFoldRules
{
    /// <summary>Fills <paramref name="showing"/> with the lines that may be folded now, in ascending index: not folded, and whose show condition the folded lines meet.</summary>
    public static void CollectShowingLines(ListFoldLineData data, List<int> folded, List<int> showing)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(folded);
        ArgumentNullException.ThrowIfNull(showing);
        showing.Clear();
        var count = data.allSplitLines.Count;
        for (var line = 0; line < count; line++)
        {
            if (folded.Contains(line))
                continue;
            var condition = data.GetConditionToShowLine(line);
            if (condition is null || condition.CheckPassedCondition(folded))
                showing.Add(line);
        }
    }

    /// <summary>The icon centre's side of the line (the fold's sign) when a tap at <paramref name="tap"/> lies on the other side; 0 when the tap does not fold this line.</summary>
    public static float FoldSignForTap(Vector2 p1, Vector2 p2, Vector2 iconCentre, Vector2 tap)
    {
        var centerSign = MathUtility.SignOfPointWithLine(p1, p2, iconCentre);
        var tapSign = MathUtility.SignOfPointWithLine(p1, p2, tap);
        return tapSign * centerSign < 0 ? centerSign : 0;
    }

    /// <summary>The fold's test for one corner at its current place: strictly beyond the line from the icon centre's side <paramref name="foldSign"/>, or within 0.1 of the whole line.</summary>
    public static bool CornerFolds(Vector2 corner, Vector2 p1, Vector2 p2, float foldSign)
        => FoldVertexSearch.IsFoldSign(new Vector3(corner, 0), p1, p2, FoldVertexSearch.LineDirection(p1, p2), foldSign);

    /// <summary>The paper-local point under the icon's centre, from the level mesh's bounds and the icon's scale and offset.</summary>
    /// <remarks>Assumes the level mesh's UVs grow linearly with position, from (0, 0) at its smallest x and y to <paramref name="maxUv"/> at its largest.</remarks>
    public static Vector3 IconCentre(Vector3 minVertex, Vector3 maxVertex, Vector2 maxUv, Vector4 tilingAndOffset)
    {
        var cu = new Vector2((0.5f - tilingAndOffset.Z) / tilingAndOffset.X, (0.5f - tilingAndOffset.W) / tilingAndOffset.Y);
        return new Vector3(
            minVertex.X + (cu.X / maxUv.X * (maxVertex.X - minVertex.X)),
            minVertex.Y + (cu.Y / maxUv.Y * (maxVertex.Y - minVertex.Y)),
            minVertex.Z);
    }

    /// <summary>True when folding some showing line now would move at least one triangle; false is a dead end while lines still show.</summary>
    /// <param name="data">The level's fold lines.</param>
    /// <param name="originalVertices">The level mesh's positions, which the lines index.</param>
    /// <param name="vertices">The working mesh's current positions.</param>
    /// <param name="triangles">The working mesh's triangle list.</param>
    /// <param name="showing">The lines showing now.</param>
    /// <param name="iconCentre">The paper-local icon centre.</param>
    public static bool CanFoldAny(ListFoldLineData data, IReadOnlyList<Vector3> originalVertices, List<Vector3> vertices, List<int> triangles,
        IReadOnlyList<int> showing, Vector2 iconCentre)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(originalVertices);
        ArgumentNullException.ThrowIfNull(showing);
        for (var i = 0; i < showing.Count; i++)
        {
            var (p1, p2) = LineEnds(data, originalVertices, showing[i]);
            var foldSign = MathUtility.SignOfPointWithLine(p1, p2, iconCentre);
            if (FoldVertexSearch.AnyTriangle(vertices, triangles, p1, p2, foldSign))
                return true;
        }
        return false;
    }

    /// <summary>A fold line's end points where it lies in the unfolded paper (x and y only).</summary>
    public static (Vector2 P1, Vector2 P2) LineEnds(ListFoldLineData data, IReadOnlyList<Vector3> originalVertices, int line)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(originalVertices);
        var ends = data.allSplitLines[line];
        var a = originalVertices[ends.indexPoint1];
        var b = originalVertices[ends.indexPoint2];
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The height of a new fold's axis: one step beyond the layer nearest the viewer.</summary>
    public static float AxisHeight(List<Vector3> vertices, float stepHeight)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var lowest = float.PositiveInfinity;
        foreach (var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices))
            lowest = MathF.Min(lowest, v.Z);
        return (float.IsPositiveInfinity(lowest) ? 0 : lowest) - stepHeight;
    }
}
