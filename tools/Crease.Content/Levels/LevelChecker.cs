/*
 * Plays a level through on paper geometry and gathers what is wrong with it as sentences for the
 * level's maker. The tests run from cheap to costly, and later ones lean on earlier results: the
 * sample order must be computed before it can be folded, and the folded paper it yields is the
 * reference for the icon and for the other accepted orders. A failure in either of those two
 * stages ends the run, while the other tests add their fault and let it go on. Folding state lives
 * in simulation objects that change with each fold, so a test that starts from flat paper makes
 * its own.
 */
using System.Globalization;
using System.Numerics;
using Crease.Content.Icons;
using GameComponents.LevelView;
using Crease.Engine;

namespace Crease.Content.Levels;

/// <summary>
/// Checks that a level file plays as designed: it fits the paper shader, its UVs are isotropic, its lines
/// run along triangle edges, the sample order is complete and can be tapped, every fold of it moves paper
/// and cuts no triangle, every accepted order folds the same picture, and the folded paper covers the icon.
/// </summary>
public static class LevelChecker
{
    /// <summary>Most fold sequences tried when comparing every accepted order with the sample order.</summary>
    public const int MaxOrdersTried = 20_000;

    /// <summary>
    /// Largest distance, in the units of the vertex positions, between the same corner in two
    /// folded states that still count as one picture. It absorbs the rounding that differs when the
    /// same reflections are done in another order.
    /// </summary>
    private const float PositionSlack = 1e-3f;

    /// <summary>Share of the icon's opaque cells that may fall off the folded paper (anti-aliased rims).</summary>
    private const double IconSpill = 0.01;

    /// <summary>The faults found, each a sentence; empty when the level is sound.</summary>
    /// <param name="level">The level to check.</param>
    /// <param name="icon">The level's picture, or nothing when it cannot be read.</param>
    /// <param name="playLoop">Plays the level through the game's play loop, when the game has one to offer.</param>
    public static List<string> Check(LevelFile level, IconMask? icon, ILevelPlayCheck? playLoop = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new List<string>();
        // Has to come first, and its problem is returned alone: the tests below index vertices,
        // UVs and lines without bounds checks of their own.
        if (level.Validate() is { } problem)
            return [problem];

        CheckCapacity(level, faults);
        CheckTriangles(level, faults);
        CheckUvs(level, faults);
        CheckLinesOnEdges(level, faults);
        // Null means there is no order worth folding, so nothing that depends on folded paper can
        // run.
        var order = CheckSampleOrder(level, faults);
        if (order is null)
            return faults;
        var folded = CheckSampleFolds(level, order, faults);
        if (folded is null)
            return faults;
        CheckTapPoints(level, faults);
        // The play loop runs only on a level with no fault so far. Icon coverage and the accepted
        // orders are tested after it, so their faults do not hold it back.
        if (playLoop is not null && faults.Count == 0)
            faults.AddRange(playLoop.Play(level));
        if (icon is null)
            faults.Add($"the icon '{level.Icon}' cannot be read");
        else
            CheckIconCovered(level, folded, icon, faults);
        CheckAcceptedOrders(level, folded, faults);
        return faults;
    }

    private static void CheckCapacity(LevelFile level, List<string> faults)
    {
        // Both limits are inclusive, and both faults can be reported together. The triangle limit
        // counts corners, three per triangle, not triangles.
        if (level.AllSplitLines.Count > PaperShaderLimits.MaxFoldLines)
            faults.Add($"{level.AllSplitLines.Count} fold lines exceed the paper shader's {PaperShaderLimits.MaxFoldLines}");
        if (level.Triangles.Length > PaperShaderLimits.MaxTriangleCorners)
            faults.Add($"{level.Triangles.Length} triangle corners exceed the paper shader's {PaperShaderLimits.MaxTriangleCorners}");
    }

    private static void CheckTriangles(LevelFile level, List<string> faults)
    {
        for (var t = 0; t < level.Triangles.Length / 3; t++)
        {
            var (a, b, c) = (Position(level, level.Triangles[3 * t]), Position(level, level.Triangles[3 * t + 1]), Position(level, level.Triangles[3 * t + 2]));
            // The cross product is twice the triangle's area, so the threshold refuses areas under
            // 5e-7. Only the first such triangle is named.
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
        // Both axes are divided by the longer side, which keeps the picture unstretched. On paper
        // 2 wide and 1 high, the point 1 right and 0.5 up from the lower corner must have UV (0.5,
        // 0.25), and the highest V is 0.5.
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
            // A line without length has no direction to test against the triangles, so it is
            // reported and the next line is taken.
            if (Vector2.Distance(p1, p2) < 1e-4f)
            {
                faults.Add($"line {line} has both ends at one point");
                continue;
            }
            for (var t = 0; t < level.Triangles.Length / 3; t++)
            {
                if (SegmentCrossesTriangle(p1, p2, Position(level, level.Triangles[3 * t]), Position(level, level.Triangles[3 * t + 1]), Position(level, level.Triangles[3 * t + 2])))
                {
                    // One crossed triangle is enough to fault a line, so the search stops there
                    // but goes on with the remaining lines.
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
        // The stored order must match the computed one step for step; another order that also
        // meets the conditions is still a fault here. Past this point the two are interchangeable.
        if (!computed.SequenceEqual(level.SampleSuccessFoldSteps))
        {
            faults.Add($"the sample order is [{string.Join(", ", level.SampleSuccessFoldSteps)}] but the success conditions give [{string.Join(", ", computed)}]");
            return null;
        }
        return computed;
    }

    /// <summary>
    /// Folds the sample order on two models in lockstep, vertex positions in the simulation and UVs
    /// in the print walk, and compares them before each fold. Returns the fully folded simulation,
    /// or null at the first fault, since later steps would start from a wrong state.
    /// </summary>
    private static FoldSimulation? CheckSampleFolds(LevelFile level, List<int> order, List<string> faults)
    {
        var simulation = new FoldSimulation(level);
        var printed = new PrintWalk(level);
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
                // Distances are positive on the side that folds over and negative on the side that
                // stays. A triangle left behind may therefore not reach above the slack, and a
                // moved one may not reach below its negative.
                var distances = Enumerable.Range(0, 3).Select(k => simulation.FoldSideDistance(line, simulation.Corners[3 * t + k])).ToArray();
                if (!movedSet.Contains(t) && distances.Max() > FoldSimulation.CrossingSlack)
                {
                    faults.Add($"step {step + 1} of the sample order, line {line}: triangle {t} straddles the line and stays behind");
                    return null;
                }
                if (movedSet.Contains(t) && distances.Min() < -FoldSimulation.CrossingSlack)
                {
                    faults.Add($"step {step + 1} of the sample order, line {line}: triangle {t} lies partly on the kept side but folds with the flap (it is within {F(FoldSimulation.Tolerance)} of the line)");
                    return null;
                }
            }
            // This call also advances the print walk, so it must happen exactly once per step and
            // in sample order.
            var printedMoves = printed.Fold(line);
            if (!printedMoves.SetEquals(movedSet))
            {
                // Takes the lowest triangle number found in only one of the two sets. If the walk
                // moves {1, 4} and the fold moves {1, 3}, triangle 3 is named.
                var odd = printedMoves.Except(movedSet).Concat(movedSet.Except(printedMoves)).Order().First();
                faults.Add($"step {step + 1} of the sample order, line {line}: the paper shader's walk and the fold disagree about triangle {odd}, so the picture would print in the wrong place");
                return null;
            }
            // The fold is applied last because the tests above read the corners as they lie before
            // it.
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
        // Starts from flat paper, since each tap point is meant for the state left by the steps
        // before it.
        var simulation = new FoldSimulation(level);
        for (var step = 0; step < level.SampleSuccessFoldSteps.Length; step++)
        {
            var line = level.SampleSuccessFoldSteps[step];
            var tap = new Vector2(level.SampleTapPoints[step][0], level.SampleTapPoints[step][1]);
            // A negative result means that the tap hits no line, which the message reports as
            // folding nothing.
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
    /// Samples the icon at its cell centres and asks whether the folded paper lies under each
    /// opaque one. The bounds come from the unfolded positions, because the UVs were laid out over
    /// the flat sheet.
    /// </summary>
    private static void CheckIconCovered(LevelFile level, FoldSimulation folded, IconMask icon, List<string> faults)
    {
        var positions = level.GetPositions();
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var max = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y));
        var maxUv = new Vector2(level.Uv.Max(uv => uv[0]), level.Uv.Max(uv => uv[1]));
        int opaque = 0, uncovered = 0;
        for (var row = 0; row < icon.Size; row++)
        {
            for (var column = 0; column < icon.Size; column++)
            {
                if (!icon.IsOpaque(column, row))
                    continue;
                opaque++;
                var s = (column + 0.5f) / icon.Size;
                var t = (row + 0.5f) / icon.Size;
                // Undoes the icon's placement, s = u * tiling + offset. With size 4, column 1,
                // tiling 2 and offset -0.5, s is 0.375 and u is 0.4375.
                var u = (s - level.OffsetIcon[0]) / level.TilingIcon[0];
                var v = (t - level.OffsetIcon[1]) / level.TilingIcon[1];
                // Dividing by the largest UV matters on the shorter axis, where UVs end below 1:
                // on a sheet with a top V of 0.5, v = 0.25 lies halfway up.
                var point = new Vector2(min.X + u / maxUv.X * (max.X - min.X), min.Y + v / maxUv.Y * (max.Y - min.Y));
                if (!folded.Covers(point))
                    uncovered++;
            }
        }
        // Tested first so that the percentage below never divides by zero. With 500 opaque cells,
        // 5 uncovered ones pass and 6 do not.
        if (opaque == 0)
            faults.Add($"the icon '{level.Icon}' is fully transparent");
        else if (uncovered > opaque * IconSpill)
            faults.Add($"the folded paper leaves {uncovered * 100.0 / opaque:0.#}% of the icon '{level.Icon}' uncovered");
    }

    /// <summary>
    /// Searches depth first through the folds a player could make from flat paper and stops at the
    /// first accepted order whose paper ends up different from the sample's.
    /// </summary>
    private static void CheckAcceptedOrders(LevelFile level, FoldSimulation sample, List<string> faults)
    {
        var tried = 0;
        var start = new FoldSimulation(level);
        List<int>? mismatch = null;
        Explore(start);
        if (mismatch is not null)
            faults.Add($"the fold order [{string.Join(", ", mismatch)}] is accepted but folds a different picture from the sample order [{string.Join(", ", level.SampleSuccessFoldSteps)}]");
        return;

        void Explore(FoldSimulation state)
        {
            if (mismatch is not null || tried >= MaxOrdersTried)
                return;
            var showing = state.ShowingLines();
            if (showing.Count == 0)
            {
                // Only sequences that end with no line showing count towards the cap, not branches
                // that run dry earlier. Eight lines free to fold in any order give 40,320
                // sequences, so such a level is compared only in part, and reaching the cap raises
                // no fault.
                tried++;
                if (SampleOrder.IsSuccess(state.History, level.ConditionSuccess) && !SameShape(state, sample))
                    mismatch = [.. state.History];
                return;
            }
            foreach (var line in showing)
            {
                // A line that shows but has no point where a tap would fold it cannot be the
                // player's next move.
                if (TapPlanner.FindTapAnywhere(state, line) is null)
                    continue;
                // Each branch folds its own copy, so the sibling lines still start from the
                // unchanged state. A fold that moves nothing ends its branch.
                var next = state.Clone();
                if (next.Fold(line).Count > 0)
                    Explore(next);
            }
        }
    }

    /// <summary>
    /// The paper shader's walk over the sample order, in paper UV: a triangle moves with a line when all its
    /// corners lie beyond it, seen from the icon centre, or within <see cref="PaperShaderLimits.LineTolerance"/>.
    /// </summary>
    private sealed class PrintWalk(LevelFile level)
    {
        /// <summary>
        /// Corner UVs, three per triangle, unshared so that each triangle can move alone. Folding
        /// rewrites them in place, so one instance serves one walk.
        /// </summary>
        private readonly Vector2[] _corners = [.. level.Triangles.Select(i => new Vector2(level.Uv[i][0], level.Uv[i][1]))];
        /// <summary>
        /// The icon's middle, (0.5, 0.5) in icon space, taken back to paper UV. It decides which
        /// side of a line stays put.
        /// </summary>
        private readonly Vector2 _centre = new((0.5f - level.OffsetIcon[0]) / level.TilingIcon[0], (0.5f - level.OffsetIcon[1]) / level.TilingIcon[1]);

        public HashSet<int> Fold(int line)
        {
            var ends = level.AllSplitLines[line];
            // The line's ends come from the level's flat UVs, not from the moved corners, so a
            // line keeps its place however the paper is folded.
            var a = new Vector2(level.Uv[ends.IndexPoint1][0], level.Uv[ends.IndexPoint1][1]);
            var d = new Vector2(level.Uv[ends.IndexPoint2][0], level.Uv[ends.IndexPoint2][1]) - a;
            var moved = new HashSet<int>();
            if (d.Length() < 0.00001f)
                return moved;
            var n = new Vector2(-d.Y, d.X) / d.Length();
            // Turns the normal towards the centre, so negative distances are on the side that
            // folds.
            if (Vector2.Dot(n, _centre - a) < 0)
                n = -n;
            for (var t = 0; t < _corners.Length / 3; t++)
            {
                if (Enumerable.Range(0, 3).All(k => Vector2.Dot(n, _corners[3 * t + k] - a) < PaperShaderLimits.LineTolerance))
                {
                    moved.Add(t);
                    // Mirrors the corner across the line. With n = (0, 1) and a line at V 0.25, a
                    // corner at (0.3, 0.1) has distance -0.15 and lands at (0.3, 0.4).
                    for (var k = 0; k < 3; k++)
                        _corners[3 * t + k] -= 2 * Vector2.Dot(n, _corners[3 * t + k] - a) * n;
                }
            }
            return moved;
        }
    }

    /// <summary>
    /// Compares corner by corner, so both simulations must come from the same level. Only positions
    /// count; which flap lies on top is not compared.
    /// </summary>
    private static bool SameShape(FoldSimulation a, FoldSimulation b)
    {
        for (var i = 0; i < a.Corners.Length; i++)
        {
            if (Vector2.Distance(a.Corners[i], b.Corners[i]) > PositionSlack)
                return false;
        }
        return true;
    }

    private static bool SegmentCrossesTriangle(Vector2 p1, Vector2 p2, Vector2 a, Vector2 b, Vector2 c)
    {
        // The segment crosses the open triangle when some stretch of it lies strictly inside: clip the
        // segment against the three edges' inner half-planes, shrunk by a hair so edges themselves pass.
        var orientation = MathF.Sign(Cross(b - a, c - a));
        // A triangle without area has no inside to cross.
        if (orientation == 0)
            return false;
        float t0 = 0, t1 = 1;
        var d = p2 - p1;
        foreach (var (e0, e1) in new[] { (a, b), (b, c), (c, a) })
        {
            var edge = e1 - e0;
            var length = edge.Length();
            // Distance of the segment's start from this edge, positive inside for either winding,
            // less the hair; rate is how that distance changes as t goes from 0 to 1.
            var startInside = orientation * Cross(edge, p1 - e0) / length - 1e-4f;
            var rate = orientation * Cross(edge, d) / length;
            // A segment parallel to the edge stays on one side of it, so its start decides. One
            // lying along the edge starts at -1e-4 and is let through as not crossing.
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (startInside <= 0)
                    return false;
                continue;
            }
            var tCross = -startInside / rate;
            // A growing distance means the segment enters here and raises the lower bound; a
            // shrinking one means it leaves and lowers the upper. For the triangle (0,0), (1,0),
            // (0,1) and a segment from (-1, 0.25) to (1, 0.25), t runs from about 0.5 to 0.875, an
            // inside stretch of about 0.75.
            if (rate > 0)
                t0 = MathF.Max(t0, tCross);
            else
                t1 = MathF.Min(t1, tCross);
            if (t0 >= t1)
                return false;
        }
        // Requires a stretch of real length, so a segment that merely grazes a corner does not
        // count.
        return (t1 - t0) * d.Length() > 1e-3f;
    }

    private static Vector2 Position(LevelFile level, int index) => new(level.Vertices[index][0], level.Vertices[index][1]);

    /// <summary>
    /// Twice the signed area of the triangle spanned by u and v, positive when v lies
    /// counter-clockwise from u.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static string Describe(List<int> lines) => lines.Count == 0 ? "none" : string.Join(", ", lines);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; 0.12345 prints as
    /// 0.123.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
