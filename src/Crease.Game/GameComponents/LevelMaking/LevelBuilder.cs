using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Turns a level description into a level file: folds the paper's faces along the sample order, cutting
/// every face a line crosses, then fan-triangulates the flat faces so that every fold line runs along
/// triangle edges at every step of that order. While some other order a player can tap would tear the
/// paper (fold part of a triangle beyond its line), the faces are cut along that order's folds too and the
/// level is made again.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Most rounds of cutting the faces along an order that tears them before the description is refused.</summary>
    public const int MaxCutPasses = 64;

    /// <summary>A corner this near a line a wrong order folds along counts as on it, so float rounding cuts no slivers.</summary>
    private const double SnapDistance = 1e-4;

    /// <summary>The level file, or nothing and the reasons the description is refused.</summary>
    /// <param name="description">The level description.</param>
    /// <param name="cutForEveryOrder">
    /// Cut the faces along the lines of every order a player can tap, so no order folds only part of the paper
    /// beyond a line; without it they are cut only where the sample order's folds lie.
    /// </param>
    /// <param name="maxCutPasses">Most rounds of cutting before the description is refused (<see cref="MaxCutPasses"/> unless told).</param>
    public static (LevelFile? Level, List<string> Errors) Build(LevelDescription description, bool cutForEveryOrder = true, int maxCutPasses = MaxCutPasses)
    {
        ArgumentNullException.ThrowIfNull(description);
        var errors = new List<string>();
        var outline = ReadOutline(description, errors);
        var lines = ReadLines(description, errors);
        var iconArea = ReadIconArea(description, errors);
        var show = ReadRules(description.Show, "show", lines.Count, errors);
        var success = ReadRules(description.Success, "success", lines.Count, errors);
        if (errors.Count > 0 || outline is null || iconArea is null)
            return (null, errors);

        var order = SampleOrder.Compute(lines.Count, success);
        if (order.Count < lines.Count)
        {
            var stuck = Enumerable.Range(0, lines.Count).Except(order);
            return (null, [$"the success rules can never all be met: line(s) {string.Join(", ", stuck)} cannot be placed in any order"]);
        }

        var (x0, y0, x1, y1) = iconArea.Value;
        var centre = new Point2((x0 + x1) / 2, (y0 + y1) / 2);
        IReadOnlyList<IReadOnlyList<Point2>> pieces = Polygon.ConvexPieces(outline);
        for (var pass = 0; ; pass++)
        {
            var (level, folded) = BuildOnce(description, pieces, lines, centre, iconArea.Value, show, success, order, errors);
            if (level is null || folded is null || !cutForEveryOrder)
                return (level, errors);
            if (OrderProof.Run(level, icon: null).Tear is not { } tear)
                return (level, errors);
            if (pass >= maxCutPasses)
                return (null, [$"the fold order [{string.Join(", ", tear)}] still tears the paper after {maxCutPasses} passes of cutting the faces along every order"]);
            pieces = CutAlong(folded, level, tear, centre);
        }
    }

    /// <summary>
    /// The flat pieces, cut further along where each line of the order lies when the game folds it (taken from
    /// the level's own fold rules, so a line that earlier folds moved is cut where it now lies).
    /// </summary>
    private static List<IReadOnlyList<Point2>> CutAlong(PaperFolder folded, LevelFile level, IReadOnlyList<int> order, Point2 centre)
    {
        var folder = new PaperFolder(folded.Faces.Select(f => (IReadOnlyList<Point2>)[.. f.FlatPolygon]));
        var play = new PaperPlay(level);
        foreach (var index in order)
        {
            var (p1, p2) = play.LineEnds(index);
            var line = new FoldLine(Round(new Point2(p1.X, p1.Y)), Round(new Point2(p2.X, p2.Y)));
            folder.Cut(line, SnapDistance);
            folder.Fold(line, line.Side(centre));
            play.Fold(index);
        }
        return [.. folder.Faces.Select(f => (IReadOnlyList<Point2>)[.. f.FlatPolygon.Select(Round)])];
    }

    private static (LevelFile? Level, PaperFolder? Folded) BuildOnce(LevelDescription description, IReadOnlyList<IReadOnlyList<Point2>> pieces,
        List<FoldLine> lines, Point2 centre, (double X0, double Y0, double X1, double Y1) iconArea, List<LevelFileCondition> show,
        List<LevelFileCondition> success, List<int> order, List<string> errors)
    {
        var folder = new PaperFolder(pieces);
        var spans = new (Point2 Start, Point2 End)[lines.Count];
        foreach (var index in order)
        {
            var line = lines[index];
            if (Math.Abs(line.SignedDistance(centre)) < PaperFolder.Tolerance)
            {
                errors.Add($"line {index} passes within {PaperFolder.Tolerance} of the icon centre {centre}, so neither side is clearly kept");
                continue;
            }
            folder.Cut(line);
            var span = folder.StillPaperSpan(line, line.Side(centre));
            if (span is null)
            {
                errors.Add($"line {index} crosses no paper that is still in place when it is folded");
                continue;
            }
            spans[index] = span.Value;
            var (moved, caught) = folder.Fold(line, line.Side(centre));
            if (moved == 0)
                errors.Add($"line {index} moves no paper when it is folded: nothing lies beyond it, seen from the icon centre {centre}");
            if (caught.Count > 0)
            {
                var near = caught[0].CurrentPolygon.MaxBy(p => Math.Abs(line.SignedDistance(p)));
                errors.Add($"line {index} straddles paper it cannot fold cleanly: the paper near {near} lies on the kept side but within {PaperFolder.Tolerance} of the line, so it would fold with the flap");
            }
        }
        if (errors.Count > 0)
            return (null, null);

        var level = MakeLevelFile(description, folder, spans, iconArea, show, success, order);
        AddTapPoints(level, errors);
        return errors.Count > 0 ? (null, null) : (level, folder);
    }

    private static LevelFile MakeLevelFile(LevelDescription description, PaperFolder folder, (Point2 Start, Point2 End)[] spans,
        (double X0, double Y0, double X1, double Y1) iconArea, List<LevelFileCondition> show, List<LevelFileCondition> success, List<int> order)
    {
        var triangles = folder.Faces.SelectMany(f => Polygon.FanTriangles([.. f.FlatPolygon])).ToList();
        var corners = triangles.SelectMany(t => new[] { t.A, t.B, t.C }).Select(Round).ToList();
        var minX = corners.Min(p => p.X);
        var minY = corners.Min(p => p.Y);
        var longer = Math.Max(corners.Max(p => p.X) - minX, corners.Max(p => p.Y) - minY);

        var level = new LevelFile
        {
            Name = description.Name,
            Icon = description.Icon,
            Teach = description.Teach,
            Vertices = [.. corners.Select(p => new[] { (float)p.X, (float)p.Y })],
            Uv = [.. corners.Select(p => new[] { (float)((p.X - minX) / longer), (float)((p.Y - minY) / longer) })],
            Triangles = [.. Enumerable.Range(0, corners.Count)],
            ConditionShowLine = show,
            ConditionSuccess = success,
            SampleSuccessFoldSteps = [.. order],
        };
        var (x0, y0, x1, y1) = iconArea;
        level.TilingIcon = [(float)(longer / (x1 - x0)), (float)(longer / (y1 - y0))];
        level.OffsetIcon = [(float)((minX - x0) / (x1 - x0)) + 0f, (float)((minY - y0) / (y1 - y0)) + 0f];
        foreach (var (start, end) in spans)
            level.AllSplitLines.Add(new LevelFileLine { IndexPoint1 = NearestCorner(corners, start), IndexPoint2 = NearestCorner(corners, end) });
        return level;
    }

    private static void AddTapPoints(LevelFile level, List<string> errors)
    {
        var simulation = new PaperPlay(level);
        var taps = new List<float[]>();
        for (var step = 0; step < level.SampleSuccessFoldSteps.Length; step++)
        {
            var line = level.SampleSuccessFoldSteps[step];
            if (!simulation.ShowingLines().Contains(line))
            {
                errors.Add($"line {line}, step {step + 1} of the sample order, does not show when its turn comes: its show rule waits for a line folded later");
                return;
            }
            if (TapPlanner.FindTapOnFlap(simulation, line) is not { } tap)
            {
                errors.Add($"line {line}, step {step + 1} of the sample order, cannot be tapped on its flap: every point of it folds a lower-numbered showing line first");
                return;
            }
            taps.Add([tap.X, tap.Y]);
            simulation.Fold(line);
        }
        level.SampleTapPoints = [.. taps];
    }

    private static int NearestCorner(List<Point2> corners, Point2 target)
    {
        var best = 0;
        for (var i = 1; i < corners.Count; i++)
        {
            if (corners[i].DistanceTo(target) < corners[best].DistanceTo(target))
                best = i;
        }
        return best;
    }

    private static Point2 Round(Point2 p) => new(Math.Round(p.X, 5) + 0.0, Math.Round(p.Y, 5) + 0.0);

    private static List<Point2>? ReadOutline(LevelDescription description, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(description.Name))
            errors.Add("the description has no name");
        if (string.IsNullOrWhiteSpace(description.Icon))
            errors.Add("the description names no icon");
        if (description.Paper is null || description.Paper.Length < 3 || description.Paper.Any(p => p is null || p.Length != 2))
        {
            errors.Add("paper must list at least three corners, each [x, y]");
            return null;
        }
        var outline = description.Paper.Select(p => new Point2(p[0], p[1])).ToList();
        if (Math.Abs(Polygon.SignedArea(outline)) < 1e-6 || !Polygon.IsSimple(outline))
        {
            errors.Add("the paper outline crosses itself or has no area");
            return null;
        }
        return outline;
    }

    private static List<FoldLine> ReadLines(LevelDescription description, List<string> errors)
    {
        var lines = new List<FoldLine>();
        for (var i = 0; i < (description.Lines?.Length ?? 0); i++)
        {
            var l = description.Lines![i];
            if (l is null || l.Length != 4 || new Point2(l[0], l[1]).DistanceTo(new Point2(l[2], l[3])) < 1e-6)
            {
                errors.Add($"line {i} must be [x1, y1, x2, y2] with two different points");
                continue;
            }
            lines.Add(new FoldLine(new Point2(l[0], l[1]), new Point2(l[2], l[3])));
        }
        if (lines.Count == 0 && errors.Count == 0)
            errors.Add("the description has no fold lines");
        return lines;
    }

    private static (double, double, double, double)? ReadIconArea(LevelDescription description, List<string> errors)
    {
        var a = description.IconArea;
        if (a is null || a.Length != 4 || a[2] <= a[0] || a[3] <= a[1])
        {
            errors.Add("iconArea must be [x0, y0, x1, y1] with x1 > x0 and y1 > y0");
            return null;
        }
        return (a[0], a[1], a[2], a[3]);
    }

    private static List<LevelFileCondition> ReadRules(List<OrderRule>? rules, string listName, int lineCount, List<string> errors)
    {
        var conditions = new List<LevelFileCondition>();
        foreach (var rule in rules ?? [])
        {
            if (rule is null || rule.After is null)
            {
                errors.Add($"a {listName} rule is incomplete");
                continue;
            }
            var named = rule.After.Append(rule.Line).Where(l => l < 0 || l >= lineCount).ToList();
            if (named.Count > 0)
            {
                errors.Add($"a {listName} rule names line {named[0]} but there are {lineCount} lines");
                continue;
            }
            conditions.Add(new LevelFileCondition { LineIndex = rule.Line, RequireFoldedLineIndex = [.. rule.After] });
        }
        return conditions;
    }
}
