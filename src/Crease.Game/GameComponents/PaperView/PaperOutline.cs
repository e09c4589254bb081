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
        var edges = Edges(corners);
        var grid = new TriangleGrid(corners, min, max);
        var rim = new List<(Vector2 A, Vector2 B)>();
        // Each distinct edge is probed once, however many triangles repeat it, and a probe asks only the
        // triangles near it: the test stays close to linear in the number of triangles.
        foreach (var (key, (edgeCount, side, other)) in edges)
        {
            if (edgeCount == 2 && side < 0)
                continue;
            var (a, b) = key;
            var edge = b - a;
            var length = edge.Length();
            if (!(length > 0))
                continue;
            var normal = new Vector2(-edge.Y, edge.X) / length;
            if (Vector2.Dot(normal, other - a) > 0)
                normal = -normal;
            var outside = ((a + b) / 2) + (normal * probe);
            if (!grid.OnAnyTriangle(outside))
                rim.Add((a, b));
        }
        return [.. Joined(rim).Select(e => new Vector4(e.A, e.B.X, e.B.Y))];
    }

    /// <summary>Every distinct edge, in the order first met, with how many triangles have it, the product of the sides their third
    /// corners lie on (negative for an edge exactly two triangles share from opposite sides: the sheet goes on across it) and one
    /// triangle's third corner.</summary>
    private static Dictionary<(Vector2, Vector2), (int Count, float Side, Vector2 Other)> Edges(ReadOnlySpan<Vector2> corners)
    {
        var seen = new Dictionary<(Vector2, Vector2), (int Count, float Side, Vector2 Other)>();
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = corners[t + k];
                var b = corners[t + ((k + 1) % 3)];
                var other = corners[t + ((k + 2) % 3)];
                var key = Key(a, b);
                var side = MathF.Sign(Cross(key.Item2 - key.Item1, other - key.Item1));
                seen[key] = seen.TryGetValue(key, out var known) ? (known.Count + 1, known.Side * side, known.Other) : (1, side, other);
            }
        }
        return seen;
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

    private static bool OnTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }

    /// <summary>The triangles bucketed by the cells of a uniform grid their bounding boxes touch, so a point is tested only against its cell's.</summary>
    private sealed class TriangleGrid
    {
        private const int MaxSide = 256;

        private readonly Vector2[] _corners;
        private readonly Vector2 _min;
        private readonly Vector2 _cell;
        private readonly int _side;
        private readonly List<int>?[] _cells;

        public TriangleGrid(ReadOnlySpan<Vector2> corners, Vector2 min, Vector2 max)
        {
            _corners = corners.ToArray();
            _min = min;
            var count = corners.Length / 3;
            _side = Math.Clamp((int)MathF.Sqrt(count), 1, MaxSide);
            var size = Vector2.Max(max - min, new Vector2(1e-30f));
            _cell = size / _side;
            _cells = new List<int>?[_side * _side];
            for (var t = 0; t < count; t++)
            {
                var (a, b, c) = (_corners[3 * t], _corners[(3 * t) + 1], _corners[(3 * t) + 2]);
                var (x0, y0) = Cell(Vector2.Min(a, Vector2.Min(b, c)));
                var (x1, y1) = Cell(Vector2.Max(a, Vector2.Max(b, c)));
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                        (_cells[(y * _side) + x] ??= []).Add(t);
                }
            }
        }

        public bool OnAnyTriangle(Vector2 p)
        {
            var outside = p - _min;
            if (!(outside.X >= 0 && outside.Y >= 0 && outside.X <= _cell.X * _side && outside.Y <= _cell.Y * _side))
                return false;
            var (x, y) = Cell(p);
            if (_cells[(y * _side) + x] is not { } triangles)
                return false;
            foreach (var t in triangles)
            {
                if (OnTriangle(_corners[3 * t], _corners[(3 * t) + 1], _corners[(3 * t) + 2], p))
                    return true;
            }
            return false;
        }

        private (int X, int Y) Cell(Vector2 p)
        {
            var at = (p - _min) / _cell;
            return (Math.Clamp((int)MathF.Floor(at.X), 0, _side - 1), Math.Clamp((int)MathF.Floor(at.Y), 0, _side - 1));
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
