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
    public static List<Vector4> RimEdges(ReadOnlySpan<Vector2> corners) => RimEdges(corners, long.MaxValue)!;

    /// <summary>The rim edges as <see cref="RimEdges(ReadOnlySpan{Vector2})"/> gives them, or null when finding them would take more than
    /// <paramref name="maxWork"/> triangle tests (a sheet of triangles heaped over one another, which no level needs).</summary>
    /// <remarks>Triangles that repeat one another count once. A sheet cut into triangles that do not overlap costs close to one test
    /// per triangle; the bound keeps a loader's time fixed whatever a file holds.</remarks>
    public static List<Vector4>? RimEdges(ReadOnlySpan<Vector2> corners, long maxWork)
    {
        corners = Distinct(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        var probe = MathF.Max(max.X - min.X, max.Y - min.Y) * 1e-4f;
        var edges = Edges(corners);
        var work = new Work(maxWork);
        var grid = TriangleGrid.Make(corners, min, max, work);
        if (grid is null)
            return null;
        var rim = new List<(Vector2 A, Vector2 B)>();
        // Each distinct edge is probed once, and a probe asks only the triangles near it.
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
            var on = grid.OnAnyTriangle(outside, work);
            if (on is null)
                return null;
            if (on == false)
                rim.Add((a, b));
        }
        return [.. Joined(rim).Select(e => new Vector4(e.A, e.B.X, e.B.Y))];
    }

    // The triangles with every repeat of one (the same three corners, in any order) left out.
    private static ReadOnlySpan<Vector2> Distinct(ReadOnlySpan<Vector2> corners)
    {
        var seen = new HashSet<(Vector2, Vector2, Vector2)>();
        var kept = new List<Vector2>(corners.Length);
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            Span<Vector2> sorted = [corners[t], corners[t + 1], corners[t + 2]];
            sorted.Sort(static (u, v) => u.X != v.X ? u.X.CompareTo(v.X) : u.Y.CompareTo(v.Y));
            if (seen.Add((sorted[0], sorted[1], sorted[2])))
                kept.AddRange(corners.Slice(t, 3));
        }
        return kept.Count == corners.Length / 3 * 3 ? corners : kept.ToArray();
    }

    /// <summary>Counts triangle tests and cell entries against a bound.</summary>
    private sealed class Work(long max)
    {
        private long _done;

        /// <summary>Adds <paramref name="amount"/>; false once the bound is passed.</summary>
        public bool Take(long amount)
        {
            _done += amount;
            return _done <= max;
        }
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

        private TriangleGrid(Vector2[] corners, Vector2 min, Vector2 max, int side)
        {
            _corners = corners;
            _min = min;
            _side = side;
            _cell = CellSize(min, max, side);
            _cells = new List<int>?[side * side];
            for (var t = 0; t < corners.Length / 3; t++)
            {
                var (x0, y0, x1, y1) = Cells(corners, t, min, _cell, side);
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                        (_cells[(y * side) + x] ??= []).Add(t);
                }
            }
        }

        /// <summary>A grid as fine as the triangles allow: coarser where large triangles would each fill many cells; null when even that is beyond <paramref name="work"/>.</summary>
        public static TriangleGrid? Make(ReadOnlySpan<Vector2> corners, Vector2 min, Vector2 max, Work work)
        {
            var count = corners.Length / 3;
            var array = corners.ToArray();
            var side = Math.Clamp((int)MathF.Sqrt(count), 1, MaxSide);
            while (true)
            {
                var cell = CellSize(min, max, side);
                long entries = 0;
                for (var t = 0; t < count; t++)
                {
                    var (x0, y0, x1, y1) = Cells(array, t, min, cell, side);
                    entries += (long)(x1 - x0 + 1) * (y1 - y0 + 1);
                }
                if (entries <= (8L * count) + 4096 || side == 1)
                    return work.Take(entries + count) ? new TriangleGrid(array, min, max, side) : null;
                side /= 2;
            }
        }

        /// <summary>True when <paramref name="p"/> lies on a triangle; null when the tests would pass the bound of <paramref name="work"/>.</summary>
        public bool? OnAnyTriangle(Vector2 p, Work work)
        {
            var outside = p - _min;
            if (!(outside.X >= 0 && outside.Y >= 0 && outside.X <= _cell.X * _side && outside.Y <= _cell.Y * _side))
                return false;
            var (x, y) = Cell(p, _min, _cell, _side);
            if (_cells[(y * _side) + x] is not { } triangles)
                return false;
            if (!work.Take(triangles.Count))
                return null;
            foreach (var t in triangles)
            {
                if (OnTriangle(_corners[3 * t], _corners[(3 * t) + 1], _corners[(3 * t) + 2], p))
                    return true;
            }
            return false;
        }

        private static Vector2 CellSize(Vector2 min, Vector2 max, int side) => Vector2.Max(max - min, new Vector2(1e-30f)) / side;

        private static (int X0, int Y0, int X1, int Y1) Cells(Vector2[] corners, int t, Vector2 min, Vector2 cell, int side)
        {
            var (a, b, c) = (corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]);
            var (x0, y0) = Cell(Vector2.Min(a, Vector2.Min(b, c)), min, cell, side);
            var (x1, y1) = Cell(Vector2.Max(a, Vector2.Max(b, c)), min, cell, side);
            return (x0, y0, x1, y1);
        }

        private static (int X, int Y) Cell(Vector2 p, Vector2 min, Vector2 cell, int side)
        {
            var at = (p - min) / cell;
            return (Math.Clamp((int)MathF.Floor(at.X), 0, side - 1), Math.Clamp((int)MathF.Floor(at.Y), 0, side - 1));
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
