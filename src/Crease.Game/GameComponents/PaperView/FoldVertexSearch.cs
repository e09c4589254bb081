using System.Numerics;
using System.Runtime.InteropServices;

namespace GameComponents.PaperView;

/// <summary>Finds the working-mesh vertexes a fold moves: the corners of every triangle lying wholly on the fold side.</summary>
/// <remarks>
/// A corner counts as on the fold side when it lies strictly beyond the line, or within
/// <see cref="OnLineDistance"/> of the whole line through the fold's end points. Positions are the current,
/// possibly already folded, ones; only x and y are looked at.
/// </remarks>
internal static class FoldVertexSearch
{
    /// <summary>Corners this close to the line move with the flap, on either side.</summary>
    public const float OnLineDistance = 0.1f;

    /// <summary>Visits every triangle once and fills <paramref name="found"/> with the moved vertexes in the order met.</summary>
    /// <remarks>
    /// Each vertex is listed once because no two triangles share one: the working mesh the paper view folds
    /// (and <see cref="PaperFoldState"/>'s copy of it) gives every triangle three vertexes of its own, so its
    /// triangle list names each vertex exactly once. A triangle list that shared vertexes (the level mesh as
    /// authored, say) would list a shared vertex once per moved triangle around it, and the fold would turn it
    /// that many times; such a list must not be handed in.
    /// </remarks>
    /// <param name="vertices">Current positions of the working mesh.</param>
    /// <param name="triangles">The working mesh's triangle list, three indexes per triangle, each vertex once.</param>
    /// <param name="p1">First end point of the fold line, in the unfolded paper.</param>
    /// <param name="p2">Second end point.</param>
    /// <param name="foldSign">The side of the icon centre; the other side folds.</param>
    /// <param name="found">Receives the indexes; cleared first.</param>
    public static void Collect(List<Vector3> vertices, List<int> triangles, Vector2 p1, Vector2 p2, float foldSign, List<int> found)
    {
        found.Clear();
        var direction = LineDirection(p1, p2);
        var positions = CollectionsMarshal.AsSpan(vertices);
        var indexes = CollectionsMarshal.AsSpan(triangles);
        for (var i = 0; i + 2 < indexes.Length; i += 3)
        {
            int a = indexes[i], b = indexes[i + 1], c = indexes[i + 2];
            if (IsFoldSign(positions[a], p1, p2, direction, foldSign)
                && IsFoldSign(positions[b], p1, p2, direction, foldSign)
                && IsFoldSign(positions[c], p1, p2, direction, foldSign))
            {
                found.Add(a);
                found.Add(b);
                found.Add(c);
            }
        }
    }

    /// <summary>True when the fold would move at least one triangle; stops at the first.</summary>
    public static bool AnyTriangle(List<Vector3> vertices, List<int> triangles, Vector2 p1, Vector2 p2, float foldSign)
    {
        var direction = LineDirection(p1, p2);
        var positions = CollectionsMarshal.AsSpan(vertices);
        var indexes = CollectionsMarshal.AsSpan(triangles);
        for (var i = 0; i + 2 < indexes.Length; i += 3)
        {
            if (IsFoldSign(positions[indexes[i]], p1, p2, direction, foldSign)
                && IsFoldSign(positions[indexes[i + 1]], p1, p2, direction, foldSign)
                && IsFoldSign(positions[indexes[i + 2]], p1, p2, direction, foldSign))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The unit vector from <paramref name="p1"/> to <paramref name="p2"/>, or zero for a line shorter than <see cref="MathUtility.MinAxisLength"/>.</summary>
    public static Vector2 LineDirection(Vector2 p1, Vector2 p2)
    {
        var delta = p2 - p1;
        var length = delta.Length();
        return length > MathUtility.MinAxisLength ? delta / length : Vector2.Zero;
    }

    /// <summary>True when <paramref name="v"/> lies strictly on the fold side, or near the line on either side.</summary>
    public static bool IsFoldSign(Vector3 v, Vector2 p1, Vector2 p2, Vector2 direction, float foldSign)
    {
        var point = new Vector2(v.X, v.Y);
        var side = MathUtility.SignOfPointWithLine(p1, p2, point);
        if (side * foldSign < 0)
            return true;
        var distance = MathUtility.DistanceOfTwoParallelLines(new Vector3(point, 0), new Vector3(p1, 0), new Vector3(direction, 0));
        return distance < OnLineDistance;
    }
}
