
namespace GameComponents.LevelMaking;

/// <summary>
/// Refuses levels that copy another: the same sheet and the same lines after a turn, a mirror or a change of
/// size, or an earlier level with one more line folded last.
/// </summary>
/// <remarks>
/// Shapes are compared normalised (<see cref="LevelShape"/>: centre of area at the origin, area 1), so
/// <see cref="Tolerance"/> is a share of the sheet's size: a corner or line moved by less than that is the same.
/// </remarks>
public static class CopyCheck
{
    /// <summary>How far, in units of the sheet's size (the root of its area), two matching points or lines may lie apart.</summary>
    public const double Tolerance = 0.03;

    /// <summary>How one level copies another.</summary>
    public enum Kind
    {
        /// <summary>Not a copy.</summary>
        None,

        /// <summary>The same sheet and lines, turned, mirrored or scaled.</summary>
        Same,

        /// <summary>The later level is the earlier one plus one more line, folded last.</summary>
        OneFoldMore,

        /// <summary>The later level is the earlier one without the line the earlier one folds last.</summary>
        OneFoldLess,
    }

    /// <summary>
    /// The copy faults of a set of levels in play order, each on the later level of a pair and naming the
    /// earlier one's file.
    /// </summary>
    public static List<(int Level, string Fault)> Find(IReadOnlyList<(string FileName, LevelShape Shape)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var faults = new List<(int, string)>();
        for (var later = 1; later < levels.Count; later++)
        {
            for (var earlier = 0; earlier < later; earlier++)
            {
                var kind = Compare(levels[earlier].Shape, levels[later].Shape);
                var name = levels[earlier].FileName;
                var fault = kind switch
                {
                    Kind.Same => $"a copy of {name}: the same sheet and fold lines, turned, mirrored or scaled",
                    Kind.OneFoldMore => $"a copy of {name} with one more fold (line {levels[later].Shape.LastLine}, folded last)",
                    Kind.OneFoldLess => $"a copy of {name} without its last fold",
                    _ => null,
                };
                if (fault is not null)
                {
                    faults.Add((later, fault));
                    break;
                }
            }
        }
        return faults;
    }

    /// <summary>How <paramref name="later"/> copies <paramref name="earlier"/>, if it does.</summary>
    public static Kind Compare(LevelShape earlier, LevelShape later)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        ArgumentNullException.ThrowIfNull(later);
        var a = earlier.Lines.Count;
        var b = later.Lines.Count;
        if (a != b && Math.Abs(a - b) != 1)
            return Kind.None;
        // Turns and mirrors keep the normalised rim's length: a cheap way to pass over most pairs.
        if (Math.Abs(Perimeter(earlier) - Perimeter(later)) > 4 * Tolerance)
            return Kind.None;
        foreach (var transform in Transforms(earlier, later))
        {
            if (!SameRim(earlier, later, transform))
                continue;
            var earlierLines = earlier.Lines.Select(l => (transform(l.A), transform(l.B))).ToList();
            if (a == b && SameLines(earlierLines, later.Lines))
                return Kind.Same;
            if (b == a + 1 && later.LastLine >= 0 && SameLines(earlierLines, Without(later.Lines, later.LastLine)))
                return Kind.OneFoldMore;
            if (a == b + 1 && earlier.LastLine >= 0 && SameLines(Without(earlierLines, earlier.LastLine), later.Lines))
                return Kind.OneFoldLess;
        }
        return Kind.None;
    }

    /// <summary>
    /// The turns (each with and without a mirror) that bring a corner of <paramref name="from"/> onto the corner
    /// of <paramref name="to"/> farthest from its centre; that corner lies on the convex hull, so any matching
    /// turn is among these.
    /// </summary>
    private static IEnumerable<Func<Point2, Point2>> Transforms(LevelShape from, LevelShape to)
    {
        var anchor = to.Rim.Select(e => e.A).MaxBy(p => p.Length);
        var reach = anchor.Length;
        if (reach < Tolerance)
            yield break;
        foreach (var mirrored in new[] { false, true })
        {
            foreach (var corner in from.Rim.Select(e => e.A))
            {
                var p = mirrored ? new Point2(-corner.X, corner.Y) : corner;
                if (Math.Abs(p.Length - reach) > Tolerance)
                    continue;
                var angle = Math.Atan2(anchor.Y, anchor.X) - Math.Atan2(p.Y, p.X);
                var (cos, sin) = (Math.Cos(angle), Math.Sin(angle));
                yield return q =>
                {
                    var m = mirrored ? new Point2(-q.X, q.Y) : q;
                    return new Point2((m.X * cos) - (m.Y * sin), (m.X * sin) + (m.Y * cos));
                };
            }
        }
    }

    /// <summary>True when every rim edge of each shape (turned) lies along the other's rim.</summary>
    private static bool SameRim(LevelShape from, LevelShape to, Func<Point2, Point2> transform)
    {
        var moved = from.Rim.Select(e => (transform(e.A), transform(e.B))).ToList();
        return AlongRim(moved, to.Rim) && AlongRim(to.Rim, moved);
    }

    private static bool AlongRim(IReadOnlyList<(Point2 A, Point2 B)> edges, IReadOnlyList<(Point2 A, Point2 B)> rim)
    {
        foreach (var (a, b) in edges)
        {
            for (var k = 0; k <= 4; k++)
            {
                var p = Point2.Lerp(a, b, k / 4.0);
                if (!rim.Any(e => DistanceToSegment(p, e.A, e.B) <= Tolerance))
                    return false;
            }
        }
        return true;
    }

    /// <summary>True when the two sets of lines (as whole lines, whatever points name them) pair off one to one.</summary>
    private static bool SameLines(IReadOnlyList<(Point2 A, Point2 B)> first, IReadOnlyList<(Point2 A, Point2 B)> second)
    {
        if (first.Count != second.Count)
            return false;
        var unmatched = second.ToList();
        foreach (var line in first)
        {
            var match = unmatched.FindIndex(other => SameLine(line, other));
            if (match < 0)
                return false;
            unmatched.RemoveAt(match);
        }
        return true;
    }

    private static bool SameLine((Point2 A, Point2 B) first, (Point2 A, Point2 B) second)
    {
        // Whole lines: the same direction (either way along) and the same distance from the sheet's centre,
        // which on a sheet of area 1 round the origin bounds how far apart they run over the paper.
        var (u, v) = (Unit(first.B - first.A), Unit(second.B - second.A));
        if (Point2.Dot(u, v) < 0)
            v = v * -1;
        var offsetFirst = Point2.Cross(u, first.A);
        var offsetSecond = Point2.Cross(v, second.A);
        return Math.Abs(Point2.Cross(u, v)) <= Tolerance && Math.Abs(offsetFirst - offsetSecond) <= Tolerance;
    }

    private static Point2 Unit(Point2 d) => d.Length < 1e-12 ? new Point2(1, 0) : d * (1 / d.Length);

    private static double Perimeter(LevelShape shape) => shape.Rim.Sum(e => e.A.DistanceTo(e.B));

    private static List<(Point2 A, Point2 B)> Without(IReadOnlyList<(Point2 A, Point2 B)> lines, int index)
        => [.. lines.Where((_, i) => i != index)];

    private static double DistanceToSegment(Point2 p, Point2 a, Point2 b)
    {
        var d = b - a;
        var lengthSquared = Point2.Dot(d, d);
        var t = lengthSquared < 1e-24 ? 0 : Math.Clamp(Point2.Dot(p - a, d) / lengthSquared, 0, 1);
        return p.DistanceTo(Point2.Lerp(a, b, t));
    }
}
