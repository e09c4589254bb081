using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// What a level asks of a player's thinking, beyond its proof: the rules of its order and their shape, the folds
/// that are only chores, the chance that guessing wins, which rules of thumb win it, and how plainly the wrong
/// order a player most likely tries first (one rule's two lines swapped) shows itself.
/// </summary>
public sealed class LevelAnalysis
{
    /// <summary>The rules of thumb a player might fold by instead of thinking.</summary>
    public static IReadOnlyList<string> HeuristicNames { get; } = ["reading order", "biggest flap first", "smallest flap first"];

    private LevelAnalysis()
    {
    }

    /// <summary>The success rules as "line after line" pairs, one per line named in a line's (first) success condition.</summary>
    public IReadOnlyList<(int Before, int After)> Rules { get; private init; } = [];

    /// <summary>The shape of the order the rules ask for, free lines and show conditions set aside, the same for every level with that shape (see <see cref="ShapeOf"/>).</summary>
    public string Structure { get; private init; } = "";

    /// <summary>The most lines one success condition names before its line.</summary>
    public int WidestRule { get; private init; }

    /// <summary>Lines whose fold in the sample order turns a flap that shows none of the finished picture and that no success rule names.</summary>
    public IReadOnlyList<int> Chores { get; private init; } = [];

    /// <summary>The chance that a complete order picked at random among those a player can tap wins.</summary>
    public double GuessChance { get; private init; }

    /// <summary>The rules of thumb (<see cref="HeuristicNames"/>) that win the level.</summary>
    public IReadOnlyList<string> WinningHeuristics { get; private init; } = [];

    /// <summary>
    /// The least difference from the sample order's picture (share of the ink, in the theme where it shows least)
    /// among the orders that swap one rule's two lines and that a player can fold to the end; nothing when no such
    /// order can be folded.
    /// </summary>
    public double? SwapDifference { get; private init; }

    /// <summary>The swapped order behind <see cref="SwapDifference"/>.</summary>
    public IReadOnlyList<int>? SwapOrder { get; private init; }

    /// <summary>Works the analysis out; the proof is the level's, run with the same icon.</summary>
    public static LevelAnalysis Of(LevelFile level, IconPicture? icon, OrderProof proof)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(proof);
        var rules = RulesOf(level);
        var (swap, swapOrder) = Swaps(level, rules, proof);
        return new LevelAnalysis
        {
            Rules = rules,
            Structure = ShapeOf(rules),
            WidestRule = level.ConditionSuccess.GroupBy(c => c.LineIndex).Select(g => g.First().RequireFoldedLineIndex.Count).DefaultIfEmpty(0).Max(),
            Chores = ChoresOf(level, icon, rules),
            GuessChance = proof.CompleteOrders == 0 ? 0 : (double)proof.Accepted / proof.CompleteOrders,
            WinningHeuristics = [.. HeuristicNames.Where((_, k) => WinsByRule(level, k))],
            SwapDifference = swap,
            SwapOrder = swapOrder,
        };
    }

    /// <summary>The success rules of a level as pairs (only a line's first condition counts, as in the game).</summary>
    public static List<(int Before, int After)> RulesOf(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return [.. level.ConditionSuccess.GroupBy(c => c.LineIndex).SelectMany(g => g.First().RequireFoldedLineIndex.Select(b => (b, g.Key))).Distinct()];
    }

    /// <summary>
    /// The shape of a set of "before, after" rules over their lines, the same for every relabelling of the lines:
    /// the lines renumbered in the order that gives the least list of pairs, written as "0&lt;1 0&lt;2". Lines no rule
    /// names are left out; implied rules (a before b before c makes a before c) are dropped first.
    /// </summary>
    public static string ShapeOf(IReadOnlyList<(int Before, int After)> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var reduced = rules.Where(r => !Implied(rules, r)).Distinct().ToList();
        var nodes = reduced.SelectMany(r => new[] { r.Before, r.After }).Distinct().Order().ToArray();
        if (nodes.Length == 0)
            return "none";
        string? best = null;
        foreach (var permutation in Permutations(nodes.Length))
        {
            var name = new Dictionary<int, int>();
            for (var i = 0; i < nodes.Length; i++)
                name[nodes[i]] = permutation[i];
            // A valid labelling numbers every line after the lines it must follow, so the shape reads downwards.
            if (reduced.Any(r => name[r.Before] > name[r.After]))
                continue;
            var text = string.Join(" ", reduced.Select(r => (name[r.Before], name[r.After])).Order().Select(p => $"{p.Item1}<{p.Item2}"));
            if (best is null || string.CompareOrdinal(text, best) < 0)
                best = text;
        }
        return best ?? "cycle";
    }

    private static bool Implied(IReadOnlyList<(int Before, int After)> rules, (int Before, int After) rule)
    {
        // Reachable from rule.Before to rule.After through at least two rules.
        var seen = new HashSet<int>();
        var stack = new Stack<int>(rules.Where(r => r.Before == rule.Before && r.After != rule.After).Select(r => r.After));
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node == rule.After)
                return true;
            if (!seen.Add(node))
                continue;
            foreach (var r in rules.Where(r => r.Before == node))
                stack.Push(r.After);
        }
        return false;
    }

    private static IEnumerable<int[]> Permutations(int n)
    {
        var items = Enumerable.Range(0, n).ToArray();
        return Permute(items, 0);

        static IEnumerable<int[]> Permute(int[] items, int k)
        {
            if (k == items.Length)
            {
                yield return (int[])items.Clone();
                yield break;
            }
            for (var i = k; i < items.Length; i++)
            {
                (items[k], items[i]) = (items[i], items[k]);
                foreach (var p in Permute(items, k + 1))
                    yield return p;
                (items[k], items[i]) = (items[i], items[k]);
            }
        }
    }

    /// <summary>Lines whose flap (the triangles their sample-order fold turns) prints none of the finished picture, and that no rule names.</summary>
    private static List<int> ChoresOf(LevelFile level, IconPicture? icon, List<(int Before, int After)> rules)
    {
        var print = new PaperPrint(level);
        var uvs = level.GetUvs();
        var ruled = rules.SelectMany(r => new[] { r.Before, r.After }).ToHashSet();
        var play = new PaperPlay(level);
        var chores = new List<int>();
        foreach (var line in level.SampleSuccessFoldSteps)
        {
            var moved = play.TrianglesMovedBy(line);
            if (!ruled.Contains(line) && !moved.Any(t => PrintsInk(print, level, uvs, t, icon)))
                chores.Add(line);
            play.Fold(line);
        }
        return chores;
    }

    /// <summary>True when some point of the triangle carries visible ink on either side.</summary>
    private static bool PrintsInk(PaperPrint print, LevelFile level, Vector2[] uvs, int t, IconPicture? icon)
    {
        var (a, b, c) = (uvs[level.Triangles[3 * t]], uvs[level.Triangles[(3 * t) + 1]], uvs[level.Triangles[(3 * t) + 2]]);
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            for (var j = 0; i + j <= steps; j++)
            {
                var uv = a + ((b - a) * i / steps) + ((c - a) * j / steps);
                if (print.Ink(t, uv, showsFront: true, icon).Ink > 0.25f || print.Ink(t, uv, showsFront: false, icon).Ink > 0.25f)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Plays the level by one rule of thumb (0 reading order, 1 biggest flap, 2 smallest flap) and says whether it wins.</summary>
    private static bool WinsByRule(LevelFile level, int rule)
    {
        var play = new PaperPlay(level);
        for (var step = 0; step <= level.AllSplitLines.Count; step++)
        {
            var showing = play.ShowingLines();
            if (showing.Count == 0)
                return play.IsWin();
            var options = showing.Select(line => (Line: line, Moved: play.TrianglesMovedBy(line))).Where(o => o.Moved.Count > 0).ToList();
            if (options.Count == 0)
                return false;
            var corners = play.Corners.ToArray();
            var chosen = rule switch
            {
                0 => options.OrderByDescending(o => Centroid(corners, o.Moved).Y).ThenBy(o => Centroid(corners, o.Moved).X).First().Line,
                1 => options.OrderByDescending(o => Area(corners, o.Moved)).First().Line,
                _ => options.OrderBy(o => Area(corners, o.Moved)).First().Line,
            };
            play.Fold(chosen);
        }
        return false;
    }

    private static float Area(Vector2[] corners, List<int> triangles)
        => triangles.Sum(t => MathF.Abs(Cross(corners[(3 * t) + 1] - corners[3 * t], corners[(3 * t) + 2] - corners[3 * t])) / 2);

    private static Vector2 Centroid(Vector2[] corners, List<int> triangles)
    {
        var sum = Vector2.Zero;
        var weight = 0f;
        foreach (var t in triangles)
        {
            var area = MathF.Abs(Cross(corners[(3 * t) + 1] - corners[3 * t], corners[(3 * t) + 2] - corners[3 * t])) / 2;
            sum += (corners[3 * t] + corners[(3 * t) + 1] + corners[(3 * t) + 2]) / 3 * area;
            weight += area;
        }
        // Rounded so that flaps side by side at the same height read left to right, not by a hair of height.
        var centre = weight > 0 ? sum / weight : Vector2.Zero;
        return new Vector2(centre.X, MathF.Round(centre.Y * 4) / 4);
    }

    /// <summary>The orders that swap one rule's two lines in the sample order, folded to the end where a player can, and the least plainly wrong of them.</summary>
    private static (double?, IReadOnlyList<int>?) Swaps(LevelFile level, List<(int Before, int After)> rules, OrderProof proof)
    {
        double? least = null;
        IReadOnlyList<int>? leastOrder = null;
        var sample = level.SampleSuccessFoldSteps;
        foreach (var (before, after) in rules)
        {
            var order = sample.ToArray();
            var (i, j) = (Array.IndexOf(order, before), Array.IndexOf(order, after));
            if (i < 0 || j < 0)
                continue;
            (order[i], order[j]) = (order[j], order[i]);
            var play = new PaperPlay(level);
            var folded = true;
            foreach (var line in order)
            {
                if (!play.ShowingLines().Contains(line) || !play.Fold(line))
                {
                    folded = false;
                    break;
                }
            }
            if (!folded || play.ShowingLines().Count > 0 || play.IsWin())
                continue;
            var difference = proof.Judge(play).Least;
            if (least is null || difference < least)
                (least, leastOrder) = (difference, order);
        }
        return (least, leastOrder);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
