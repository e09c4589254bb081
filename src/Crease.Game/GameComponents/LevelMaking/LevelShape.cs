using GameComponents.LevelView;
using GameComponents.PaperView;

namespace GameComponents.LevelMaking;

/// <summary>
/// A level's geometry with its place and size taken out: the sheet's rim and its fold lines, moved so that the
/// sheet's centre of area is the origin and scaled so that its area is 1. Two levels whose shapes match after a
/// turn or a mirror are the same puzzle drawn at another size or angle.
/// </summary>
public sealed class LevelShape
{
    private LevelShape(IReadOnlyList<(Point2 A, Point2 B)> rim, IReadOnlyList<(Point2 A, Point2 B)> lines, int lastLine)
    {
        // Centre of area and area, from the rim as a closed polygon (its edges in any order and direction still
        // give the area through the sum of their cross products, as long as they run consistently round it).
        double area = 0, cx = 0, cy = 0;
        foreach (var (a, b) in rim)
        {
            var cross = Point2.Cross(a, b);
            area += cross;
            cx += (a.X + b.X) * cross;
            cy += (a.Y + b.Y) * cross;
        }
        area /= 2;
        var centre = Math.Abs(area) > 1e-12 ? new Point2(cx / (6 * area), cy / (6 * area)) : new Point2(0, 0);
        var scale = 1 / Math.Sqrt(Math.Max(Math.Abs(area), 1e-12));
        Point2 Normalise(Point2 p) => (p - centre) * scale;
        Rim = [.. rim.Select(e => (Normalise(e.A), Normalise(e.B)))];
        Lines = [.. lines.Select(l => (Normalise(l.A), Normalise(l.B)))];
        LastLine = lastLine;
    }

    /// <summary>The sheet's rim edges, normalised.</summary>
    public IReadOnlyList<(Point2 A, Point2 B)> Rim { get; }

    /// <summary>Two points on each fold line, normalised, in line-index order.</summary>
    public IReadOnlyList<(Point2 A, Point2 B)> Lines { get; }

    /// <summary>The line the sample order folds last, or -1 when there is none.</summary>
    public int LastLine { get; }

    /// <summary>The shape of a level description: its outline and its lines.</summary>
    public static LevelShape Of(LevelDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var corners = description.Paper.Select(c => new Point2(c[0], c[1])).ToList();
        var rim = corners.Select((c, i) => (c, corners[(i + 1) % corners.Count])).ToList();
        var lines = description.Lines.Select(l => (new Point2(l[0], l[1]), new Point2(l[2], l[3]))).ToList();
        var rules = description.Success.Select(r => new LevelFileCondition { LineIndex = r.Line, RequireFoldedLineIndex = [.. r.After] }).ToList();
        var order = SampleOrder.Compute(lines.Count, rules);
        return new LevelShape(rim, lines, order.Count > 0 ? order[^1] : -1);
    }

    /// <summary>The shape of a level file: the rim of its flat triangles and the lines through its stored segments.</summary>
    public static LevelShape Of(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var corners = level.Triangles.Select(i => new System.Numerics.Vector2(level.Vertices[i][0], level.Vertices[i][1])).ToArray();
        // Each rim edge runs with its triangle; clockwise triangles give a rim that runs one way round.
        var rim = PaperOutline.RimEdges(corners).Select(e => (new Point2(e.X, e.Y), new Point2(e.Z, e.W))).ToList();
        var lines = level.AllSplitLines.Select(l => (Vertex(level, l.IndexPoint1), Vertex(level, l.IndexPoint2))).ToList();
        var order = level.SampleSuccessFoldSteps;
        return new LevelShape(rim, lines, order.Length > 0 ? order[^1] : -1);
    }

    private static Point2 Vertex(LevelFile level, int index) => new(level.Vertices[index][0], level.Vertices[index][1]);
}
