using System.Globalization;
using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Checks that a level file plays as designed: it fits the paper shader, its UVs are isotropic, its lines
/// run along triangle edges, the sample order is complete and can be tapped, every fold of it moves paper
/// and cuts no triangle, the sample order assembles the icon as the shader prints it, and every order a
/// player can tap is accepted exactly when it shows that picture (<see cref="OrderProof"/>).
/// </summary>
public static class LevelChecker
{
    /// <summary>Share of the icon's opaque cells that may show something else after the sample order (anti-aliased rims).</summary>
    private const double IconSpill = 0.02;

    /// <summary>The faults found, each a sentence; empty when the level is sound.</summary>
    /// <param name="level">The level to check.</param>
    /// <param name="icon">The level's picture, or nothing when it cannot be read.</param>
    /// <param name="playLoop">Plays the level through the game's play loop, when the game has one to offer.</param>
    public static List<string> Check(LevelFile level, IconPicture? icon, ILevelPlayCheck? playLoop = null)
        => Inspect(level, icon, playLoop).Faults;

    /// <summary>The faults found and, when the level folds cleanly, the proof over every order.</summary>
    /// <param name="level">The level to check.</param>
    /// <param name="icon">The level's picture, or nothing when it cannot be read.</param>
    /// <param name="playLoop">Plays the level through the game's play loop, when the game has one to offer.</param>
    /// <param name="verdicts">Pictures judged by an earlier proof over the same sheet, print and icon, if any.</param>
    public static (List<string> Faults, OrderProof? Proof) Inspect(LevelFile level, IconPicture? icon, ILevelPlayCheck? playLoop = null, PictureVerdicts? verdicts = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new List<string>();
        if (level.Validate() is { } problem)
            return ([problem], null);

        CheckCapacity(level, faults);
        CheckTriangles(level, faults);
        CheckUvs(level, faults);
        CheckLinesOnEdges(level, faults);
        var order = CheckSampleOrder(level, faults);
        if (order is null)
            return (faults, null);
        var folded = CheckSampleFolds(level, order, faults);
        if (folded is null)
            return (faults, null);
        CheckTapPoints(level, faults);
        if (playLoop is not null && faults.Count == 0)
            faults.AddRange(playLoop.Play(level));
        if (icon is null)
            faults.Add($"the icon '{level.Icon}' cannot be read");
        else
            CheckIconAssembled(level, folded, icon, faults);
        var proof = OrderProof.Run(level, icon, verdicts);
        AddProofFaults(level, proof, faults);
        return (faults, proof);
    }

    private static void AddProofFaults(LevelFile level, OrderProof proof, List<string> faults)
    {
        var sample = $"[{string.Join(", ", level.SampleSuccessFoldSteps)}]";
        if (proof.BoundHit)
            faults.Add($"the proof over every fold order stopped after {OrderProof.MaxPositions} positions, so it is incomplete");
        if (proof.AcceptedWithWrongPicture is { } accepted)
            faults.Add($"the fold order [{string.Join(", ", accepted)}] is accepted but shows a different picture from the sample order {sample}");
        if (proof.RejectedWithRightPicture is { } rejected)
            faults.Add($"the fold order [{string.Join(", ", rejected)}] shows the sample order's picture but is rejected");
        if (proof.Tear is { Count: > 0 } tear)
            faults.Add($"the fold order [{string.Join(", ", tear)}] tears the paper: line {tear[^1]} leaves behind part of the paper beyond it while the rest of the flap turns");
        if (proof.Trapped is { } trapped)
            faults.Add($"after the fold order [{string.Join(", ", trapped)}] lines show and can fold paper, but no tap reaches them");
    }

    /// <summary>
    /// The fault of a level whose order of folds never shows: no complete order a player can tap (every line
    /// folded) is rejected with a picture visibly different from the sample order's. Nothing when one is, or
    /// when the proof is incomplete (that is a fault of its own).
    /// </summary>
    public static string? OrderNeverMatters(OrderProof proof)
    {
        ArgumentNullException.ThrowIfNull(proof);
        if (proof.WrongOrderExample is not null || proof.BoundHit)
            return null;
        var why = (proof.Rejected, proof.CompleteOrders) switch
        {
            (0, 1) => "the only complete fold order a player can tap is accepted",
            (0, _) => $"all {proof.CompleteOrders} complete fold orders a player can tap are accepted",
            (1, _) => "the one rejected complete fold order shows the sample order's picture",
            _ => $"the {proof.Rejected} rejected complete fold orders all show the sample order's picture",
        };
        if (proof.DeadEnds > 0)
            why += proof.DeadEnds == 1
                ? "; the dead end does not count, as the player never folds every line there"
                : $"; the {proof.DeadEnds} dead ends do not count, as the player never folds every line there";
        return $"no complete fold order is rejected with a visibly wrong picture ({why}), so the player never sees the order of the folds decide the picture";
    }

    private static void CheckCapacity(LevelFile level, List<string> faults)
    {
        if (level.CapacityProblem() is { } problem)
            faults.Add(problem);
    }

    private static void CheckTriangles(LevelFile level, List<string> faults)
    {
        for (var t = 0; t < level.Triangles.Length / 3; t++)
        {
            var (a, b, c) = (Position(level, level.Triangles[3 * t]), Position(level, level.Triangles[3 * t + 1]), Position(level, level.Triangles[3 * t + 2]));
            if (MathF.Abs(Cross(b - a, c - a)) < 1e-6f)
            {
                faults.Add($"triangle {t} has no area");
                return;
            }
        }
    }

    private static void CheckUvs(LevelFile level, List<string> faults)
    {
        var positions = level.GetPositions();
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var size = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y)) - min;
        var longer = MathF.Max(size.X, size.Y);
        for (var i = 0; i < positions.Length; i++)
        {
            var expected = (new Vector2(positions[i].X, positions[i].Y) - min) / longer;
            if (Vector2.Distance(expected, new Vector2(level.Uv[i][0], level.Uv[i][1])) > 1e-4f)
            {
                faults.Add($"UV {i} is ({F(level.Uv[i][0])}, {F(level.Uv[i][1])}) but isotropic UVs put it at ({F(expected.X)}, {F(expected.Y)})");
                return;
            }
        }
    }

    private static void CheckLinesOnEdges(LevelFile level, List<string> faults)
    {
        for (var line = 0; line < level.AllSplitLines.Count; line++)
        {
            var p1 = Position(level, level.AllSplitLines[line].IndexPoint1);
            var p2 = Position(level, level.AllSplitLines[line].IndexPoint2);
            if (Vector2.Distance(p1, p2) < 1e-4f)
            {
                faults.Add($"line {line} has both ends at one point");
                continue;
            }
            for (var t = 0; t < level.Triangles.Length / 3; t++)
            {
                if (SegmentCrossesTriangle(p1, p2, Position(level, level.Triangles[3 * t]), Position(level, level.Triangles[3 * t + 1]), Position(level, level.Triangles[3 * t + 2])))
                {
                    faults.Add($"line {line} runs through triangle {t} instead of along its edges");
                    break;
                }
            }
        }
    }

    private static List<int>? CheckSampleOrder(LevelFile level, List<string> faults)
    {
        var computed = SampleOrder.Compute(level.AllSplitLines.Count, level.ConditionSuccess);
        if (computed.Count < level.AllSplitLines.Count)
        {
            var stuck = Enumerable.Range(0, level.AllSplitLines.Count).Except(computed);
            faults.Add($"the success conditions can never all be met: line(s) {string.Join(", ", stuck)} cannot be placed in any order");
            return null;
        }
        if (!computed.SequenceEqual(level.SampleSuccessFoldSteps))
        {
            faults.Add($"the sample order is [{string.Join(", ", level.SampleSuccessFoldSteps)}] but the success conditions give [{string.Join(", ", computed)}]");
            return null;
        }
        return computed;
    }

    private static PaperPlay? CheckSampleFolds(LevelFile level, List<int> order, List<string> faults)
    {
        var simulation = new PaperPlay(level);
        var print = new PaperPrint(level);
        for (var step = 0; step < order.Count; step++)
        {
            var line = order[step];
            var showing = simulation.ShowingLines();
            if (!showing.Contains(line))
            {
                faults.Add($"step {step + 1} of the sample order folds line {line}, but it does not show then (showing: {Describe(showing)})");
                return null;
            }
            var moved = simulation.TrianglesMovedBy(line);
            if (moved.Count == 0)
            {
                faults.Add($"step {step + 1} of the sample order, line {line}, moves no triangle");
                return null;
            }
            var movedSet = moved.ToHashSet();
            for (var t = 0; t < simulation.TriangleCount; t++)
            {
                var distances = Enumerable.Range(0, 3).Select(k => simulation.FoldSideDistance(line, simulation.Corners[3 * t + k])).ToArray();
                if (!movedSet.Contains(t) && distances.Max() > PaperPlay.CrossingSlack)
                {
                    faults.Add($"step {step + 1} of the sample order, line {line}: triangle {t} straddles the line and stays behind");
                    return null;
                }
                if (movedSet.Contains(t) && distances.Min() < -PaperPlay.CrossingSlack)
                {
                    faults.Add($"step {step + 1} of the sample order, line {line}: triangle {t} lies partly on the kept side but folds with the flap (it is within {F(PaperPlay.Tolerance)} of the line)");
                    return null;
                }
            }
            var printedMoves = Enumerable.Range(0, simulation.TriangleCount).Where(t => print.StepsMoving(t).Contains(step)).ToHashSet();
            if (!printedMoves.SetEquals(movedSet))
            {
                var odd = printedMoves.Except(movedSet).Concat(movedSet.Except(printedMoves)).Order().First();
                faults.Add($"step {step + 1} of the sample order, line {line}: the paper shader's walk and the fold disagree about triangle {odd}, so the picture would print in the wrong place");
                return null;
            }
            simulation.Fold(line);
        }
        var left = simulation.ShowingLines();
        if (left.Count > 0)
        {
            faults.Add($"after the sample order, line(s) {Describe(left)} still show, so the level is never won");
            return null;
        }
        return simulation;
    }

    private static void CheckTapPoints(LevelFile level, List<string> faults)
    {
        if (level.SampleTapPoints.Length != level.SampleSuccessFoldSteps.Length)
        {
            faults.Add("the level has no sample tap points");
            return;
        }
        var simulation = new PaperPlay(level);
        for (var step = 0; step < level.SampleSuccessFoldSteps.Length; step++)
        {
            var line = level.SampleSuccessFoldSteps[step];
            var tap = new Vector2(level.SampleTapPoints[step][0], level.SampleTapPoints[step][1]);
            var tapped = simulation.LineForTap(tap);
            if (tapped != line)
            {
                faults.Add($"the tap point of step {step + 1} folds {(tapped < 0 ? "nothing" : $"line {tapped}")} instead of line {line}");
                return;
            }
            simulation.Fold(line);
        }
    }

    /// <summary>
    /// The sample order assembles the icon: at every opaque cell of the picture, the paper the viewer sees
    /// after the last fold prints that very cell of the icon, as the paper shader's print logic decides.
    /// </summary>
    private static void CheckIconAssembled(LevelFile level, PaperPlay folded, IconPicture icon, List<string> faults)
    {
        var (opaque, wrong) = IconCoverage.Count(level, folded, icon);
        if (opaque == 0)
            faults.Add($"the icon '{level.Icon}' is fully transparent");
        else if (wrong > opaque * IconSpill)
            faults.Add($"after the sample order the paper shows only {100 - (wrong * 100.0 / opaque):0.#}% of the icon '{level.Icon}'");
    }

    private static bool SegmentCrossesTriangle(Vector2 p1, Vector2 p2, Vector2 a, Vector2 b, Vector2 c)
    {
        // The segment crosses the open triangle when some stretch of it lies strictly inside: clip the
        // segment against the three edges' inner half-planes, shrunk by a hair so edges themselves pass.
        var orientation = MathF.Sign(Cross(b - a, c - a));
        if (orientation == 0)
            return false;
        float t0 = 0, t1 = 1;
        var d = p2 - p1;
        foreach (var (e0, e1) in new[] { (a, b), (b, c), (c, a) })
        {
            var edge = e1 - e0;
            var length = edge.Length();
            var startInside = orientation * Cross(edge, p1 - e0) / length - 1e-4f;
            var rate = orientation * Cross(edge, d) / length;
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (startInside <= 0)
                    return false;
                continue;
            }
            var tCross = -startInside / rate;
            if (rate > 0)
                t0 = MathF.Max(t0, tCross);
            else
                t1 = MathF.Min(t1, tCross);
            if (t0 >= t1)
                return false;
        }
        return (t1 - t0) * d.Length() > 1e-3f;
    }

    private static Vector2 Position(LevelFile level, int index) => new(level.Vertices[index][0], level.Vertices[index][1]);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static string Describe(List<int> lines) => lines.Count == 0 ? "none" : string.Join(", ", lines);

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
