using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>The rim of a flat sheet made of triangles: the triangle edges that no other triangle lies beyond.</summary>
/// <remarks>
/// The paper shader needs it to tell whether a point lies on the sheet, which for a sheet that is not a
/// rectangle its bounding box cannot say. Triangles may meet with T-junctions; an edge counts as rim when
/// a point just outside its middle lies on no triangle.
/// </remarks>
public static class PaperOutline
{
    /// <summary>The rim edges as (x1, y1, x2, y2), in the coordinates of <paramref name="corners"/> (three per triangle).</summary>
    /// <remarks>
    /// Rim edges that continue one another in a straight line are given as one edge, so a rectangle cut into a
    /// fine grid still has four. An edge two triangles share, lying on either side of it, is inside the sheet
    /// without a probe; only the others are probed, so a large, finely cut sheet costs little more than its rim.
    /// </remarks>
    public static List<Vector4> RimEdges(ReadOnlySpan<Vector2> corners)
    {
        var count = corners.Length / 3;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        var probe = MathF.Max(max.X - min.X, max.Y - min.Y) * 1e-4f;
        var shared = SharedInsideEdges(corners);
        var rim = new List<(Vector2 A, Vector2 B)>();
        for (var t = 0; t < count; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = corners[(3 * t) + k];
                var b = corners[(3 * t) + ((k + 1) % 3)];
                var other = corners[(3 * t) + ((k + 2) % 3)];
                var edge = b - a;
                var length = edge.Length();
                if (!(length > 0) || shared.Contains(Key(a, b)))
                    continue;
                var normal = new Vector2(-edge.Y, edge.X) / length;
                if (Vector2.Dot(normal, other - a) > 0)
                    normal = -normal;
                var outside = ((a + b) / 2) + (normal * probe);
                if (!OnAnyTriangle(corners, outside))
                    rim.Add((a, b));
            }
        }
        return [.. Joined(rim).Select(e => new Vector4(e.A, e.B.X, e.B.Y))];
    }

    /// <summary>Edges that exactly two triangles have, with their third corners on opposite sides: the sheet goes on across them.</summary>
    private static HashSet<(Vector2, Vector2)> SharedInsideEdges(ReadOnlySpan<Vector2> corners)
    {
        var seen = new Dictionary<(Vector2, Vector2), (int Count, float Side)>();
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = corners[t + k];
                var b = corners[t + ((k + 1) % 3)];
                var other = corners[t + ((k + 2) % 3)];
                var key = Key(a, b);
                var side = MathF.Sign(Cross(key.Item2 - key.Item1, other - key.Item1));
                seen[key] = seen.TryGetValue(key, out var known) ? (known.Count + 1, known.Side * side) : (1, side);
            }
        }
        var inside = new HashSet<(Vector2, Vector2)>();
        foreach (var (key, (edgeCount, side)) in seen)
        {
            if (edgeCount == 2 && side < 0)
                inside.Add(key);
        }
        return inside;
    }

    private static (Vector2, Vector2) Key(Vector2 a, Vector2 b)
        => a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);

    /// <summary>Joins edges that meet end to end in a straight line, where nothing else meets them.</summary>
    private static List<(Vector2 A, Vector2 B)> Joined(List<(Vector2 A, Vector2 B)> edges)
    {
        var ends = new Dictionary<Vector2, List<int>>();
        for (var i = 0; i < edges.Count; i++)
        {
            foreach (var end in (ReadOnlySpan<Vector2>)[edges[i].A, edges[i].B])
            {
                if (!ends.TryGetValue(end, out var list))
                    ends[end] = list = [];
                list.Add(i);
            }
        }
        var used = new bool[edges.Count];
        var joined = new List<(Vector2, Vector2)>();
        for (var i = 0; i < edges.Count; i++)
        {
            if (used[i])
                continue;
            used[i] = true;
            var (a, b) = edges[i];
            b = Extend(a, b, edges, ends, used);
            a = Extend(b, a, edges, ends, used);
            joined.Add((a, b));
        }
        return joined;
    }

    /// <summary>Moves the end <paramref name="to"/> of the edge from <paramref name="from"/> along every edge that continues it straight.</summary>
    private static Vector2 Extend(Vector2 from, Vector2 to, List<(Vector2 A, Vector2 B)> edges, Dictionary<Vector2, List<int>> ends, bool[] used)
    {
        while (ends[to] is { Count: 2 } meeting)
        {
            var next = used[meeting[0]] ? meeting[1] : meeting[0];
            if (used[next])
                break;
            var far = edges[next].A == to ? edges[next].B : edges[next].A;
            var (u, v) = (to - from, far - to);
            if (Vector2.Dot(u, v) <= 0 || MathF.Abs(Cross(u, v)) > 1e-6f * u.Length() * v.Length())
                break;
            used[next] = true;
            to = far;
        }
        return to;
    }

    private static bool OnAnyTriangle(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
                return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
