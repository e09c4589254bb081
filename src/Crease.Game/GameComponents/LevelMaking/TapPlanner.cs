using System.Numerics;

namespace GameComponents.LevelMaking;

/// <summary>Finds where a player taps to fold a given line: on its flap, clear of every line tried before it.</summary>
public static class TapPlanner
{
    /// <summary>Least distance a planned tap keeps from every line it could be mistaken for, when the flap allows.</summary>
    public const float Clearance = 0.15f;

    /// <summary>Distance from the lines beyond which a tap point is as good as any.</summary>
    private const float Comfort = 0.5f;

    /// <summary>
    /// A point on the paper that the line's fold would move and that the play loop turns into a fold of
    /// exactly that line: among those keeping at least <see cref="Clearance"/> from the lines, the roomiest
    /// (up to half a unit), then the one nearest the middle of the flap; else the one farthest from the lines.
    /// Nothing when no such point exists.
    /// </summary>
    public static Vector2? FindTapOnFlap(PaperPlay simulation, int line)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        var showing = simulation.ShowingLines();
        if (!showing.Contains(line))
            return null;
        var corners = simulation.Corners;
        var moved = simulation.TrianglesMovedBy(line);
        var middle = Vector2.Zero;
        var area = 0f;
        foreach (var t in moved)
        {
            var (a, b, c) = (corners[3 * t], corners[3 * t + 1], corners[3 * t + 2]);
            var weight = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
            middle += (a + b + c) / 3 * weight;
            area += weight;
        }
        if (area <= 0)
            return null;
        middle /= area;

        Vector2? best = null;
        var bestScore = float.MinValue;
        foreach (var t in moved)
        {
            var (a, b, c) = (corners[3 * t], corners[3 * t + 1], corners[3 * t + 2]);
            foreach (var candidate in Candidates((a + b + c) / 3, a, b, c).Prepend(middle))
            {
                if (simulation.LineForTap(candidate) != line || !InsideAny(simulation, moved, candidate))
                    continue;
                var clearance = showing.Where(l => l <= line).Min(l => MathF.Abs(simulation.FoldSideDistance(l, candidate)));
                // Room to tap first (up to a comfortable half unit), then closeness to the flap's middle.
                var score = clearance >= Clearance ? 1000 * MathF.Min(clearance, Comfort) - Vector2.Distance(candidate, middle) : clearance;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }
        return best is { } point ? new Vector2(MathF.Round(point.X, 3), MathF.Round(point.Y, 3)) : null;
    }

    private static bool InsideAny(PaperPlay simulation, List<int> triangles, Vector2 point)
    {
        var corners = simulation.Corners;
        foreach (var t in triangles)
        {
            var (a, b, c) = (corners[3 * t], corners[3 * t + 1], corners[3 * t + 2]);
            var d1 = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            var d2 = (c.X - b.X) * (point.Y - b.Y) - (c.Y - b.Y) * (point.X - b.X);
            var d3 = (a.X - c.X) * (point.Y - c.Y) - (a.Y - c.Y) * (point.X - c.X);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
                return true;
        }
        return false;
    }

    private static IEnumerable<Vector2> Candidates(Vector2 centre, Vector2 a, Vector2 b, Vector2 c)
    {
        yield return centre;
        foreach (var corner in new[] { a, b, c })
        {
            yield return Vector2.Lerp(centre, corner, 0.5f);
            yield return Vector2.Lerp(centre, corner, 0.85f);
        }
        yield return Vector2.Lerp(centre, (a + b) / 2, 0.7f);
        yield return Vector2.Lerp(centre, (b + c) / 2, 0.7f);
        yield return Vector2.Lerp(centre, (c + a) / 2, 0.7f);
    }
}
