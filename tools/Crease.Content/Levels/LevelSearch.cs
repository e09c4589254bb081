using System.Diagnostics;
using System.Globalization;
using Crease.Content.Icons;
using GameComponents.LevelMaking;

namespace Crease.Content.Levels;

/// <summary>
/// <c>levels search DIR ICON... [--seeds N] [--lines 4,5,6] [--triangles N]</c>: draws candidate levels for the
/// given icons with the daily puzzle's generator (sheets, lines, rules found from the proof), keeps those that pass
/// every rule a shipped level from the sixth on must pass, and writes each as a description to DIR/ICON/SEED.json
/// with a line of figures in DIR/found.tsv, for a designer to choose from.
/// </summary>
public static class LevelSearch
{
    /// <summary>Runs the search; returns the number of candidates kept.</summary>
    public static int Run(ContentPaths paths, string directory, IReadOnlyList<string> icons, int seeds, IReadOnlyList<int> lineCounts, int maxTriangles, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(output);
        Directory.CreateDirectory(directory);
        var pictures = icons.ToDictionary(i => i, i => IconPng.Read(File.ReadAllBytes(Path.Combine(paths.Icons, i))) ?? throw new InvalidDataException($"{i} cannot be read"));
        var found = Path.Combine(directory, "found.tsv");
        var gate = new object();
        var kept = 0;
        var refusals = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var work = icons.SelectMany(icon => Enumerable.Range(0, seeds).Select(k => (Icon: icon, Seed: SeedOf(icon, k)))).ToList();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, item =>
        {
            var watch = Stopwatch.StartNew();
            var random = new DailyRandom(item.Seed);
            var size = random.Below(DailySheet.Sizes.Count);
            var description = DailyPuzzleMaker.Candidate(random, item.Icon, size, Path.GetFileNameWithoutExtension(item.Icon), lineCounts);
            var icon = pictures[item.Icon];
            var (level, proof, reason) = DailyPuzzleMaker.Prove(description, icon, maxTriangles);
            if (level is null || proof is null)
            {
                var kind = string.Concat((reason ?? "").TakeWhile(c => !char.IsDigit(c) && c != '[' && c != '('));
                refusals.AddOrUpdate(kind.Trim(), 1, (_, n) => n + 1);
                return;
            }
            var analysis = LevelAnalysis.Of(level, icon, proof);
            var refolds = Refolds(level);
            var heuristics = string.Concat(analysis.WinningHeuristics.Select(n => n[0]));
            var row = string.Create(CultureInfo.InvariantCulture,
                $"{item.Icon}\t{item.Seed}\t{level.AllSplitLines.Count}\t{proof.Difficulty:0.0}\t{analysis.GuessChance:0.000}\t{analysis.Rules.Count}\t{analysis.Structure}\t{(heuristics.Length == 0 ? "-" : heuristics)}\t{analysis.SwapDifference ?? -1:0.000}\t{level.Triangles.Length / 3}\t{proof.DeadEnds}\t{proof.CompleteOrders}\t{watch.ElapsedMilliseconds}\t{refolds}\t{proof.Flaps}");
            var folder = Path.Combine(directory, Path.GetFileNameWithoutExtension(item.Icon));
            lock (gate)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, item.Seed.ToString(CultureInfo.InvariantCulture) + ".json"), DailyCommand.DescriptionJson(description));
                File.AppendAllText(found, row + "\n");
                kept++;
            }
        });
        foreach (var (kind, count) in refusals.OrderByDescending(r => r.Value))
            output.WriteLine($"{count,6}  {kind}");
        output.WriteLine($"{kept} of {work.Count} candidates kept; figures in {found}");
        return kept;
    }

    /// <summary>Folds of the sample order that turn paper an earlier fold turned: a folded flap folded again.</summary>
    private static int Refolds(GameComponents.LevelView.LevelFile level)
    {
        var play = new PaperPlay(level);
        var turned = new HashSet<int>();
        var count = 0;
        foreach (var line in level.SampleSuccessFoldSteps)
        {
            var moved = play.TrianglesMovedBy(line);
            if (moved.Any(turned.Contains))
                count++;
            turned.UnionWith(moved);
            play.Fold(line);
        }
        return count;
    }

    /// <summary>A seed per icon and attempt, the same on every machine.</summary>
    private static ulong SeedOf(string icon, int attempt)
    {
        var hash = 1469598103934665603UL;
        foreach (var c in icon)
            hash = (hash ^ c) * 1099511628211UL;
        return (hash % 1_000_000UL * 10_000UL) + (ulong)attempt;
    }
}
