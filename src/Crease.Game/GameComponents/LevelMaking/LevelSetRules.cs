using System.Globalization;

namespace GameComponents.LevelMaking;

/// <summary>
/// The rules a set of levels keeps as a whole, so that it holds many ideas and rises in thinking, not padding: few
/// levels share one order structure, each block of ten brings a structure the earlier blocks lacked, guessing
/// rarely wins after the first blocks, no rule of thumb solves many levels, and the blocks rise in score while
/// the chance of winning by guessing falls.
/// </summary>
public static class LevelSetRules
{
    /// <summary>Most levels that may share one order structure.</summary>
    public const int MaxShareOfStructure = 8;

    /// <summary>Levels in a block of the curve.</summary>
    public const int BlockSize = 10;

    /// <summary>The levels before this (counted from one) may be won by guessing more often.</summary>
    public const int GuessingRuleFrom = 21;

    /// <summary>The most a random complete order may win, from <see cref="GuessingRuleFrom"/> on.</summary>
    public const double MaxGuessChance = 0.25;

    /// <summary>Most share of the levels from <see cref="GuessingRuleFrom"/> on that one rule of thumb may win.</summary>
    public const double MaxHeuristicShare = 0.15;

    /// <summary>The faults of the set, each naming what breaks the rule; the levels come in play order, from the first.</summary>
    public static List<string> Faults(IReadOnlyList<LevelSummary> levels, int firstRuled)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var faults = new List<string>();
        var ruled = levels.Skip(firstRuled).ToList();
        foreach (var group in ruled.GroupBy(l => l.Structure).Where(g => g.Count() > MaxShareOfStructure))
            faults.Add($"{group.Count()} levels share the order structure '{group.Key}' (at most {MaxShareOfStructure}): {string.Join(", ", group.Select(l => l.File))}");

        var seen = new HashSet<string>(levels.Take(BlockSize).Select(l => l.Structure));
        for (var start = BlockSize; start < levels.Count; start += BlockSize)
        {
            var block = levels.Skip(start).Take(BlockSize).ToList();
            if (!block.Any(l => !seen.Contains(l.Structure)))
                faults.Add($"levels {start + 1}-{start + block.Count} bring no order structure the earlier blocks did not have");
            seen.UnionWith(block.Select(l => l.Structure));
        }

        var late = levels.Skip(GuessingRuleFrom - 1).ToList();
        foreach (var level in late.Where(l => l.GuessChance > MaxGuessChance))
            faults.Add($"{level.File}: a random complete order wins {level.GuessChance * 100:0}% of the time (at most {MaxGuessChance * 100:0}% after level {GuessingRuleFrom - 1})");
        foreach (var name in LevelAnalysis.HeuristicNames)
        {
            var won = late.Where(l => l.Heuristics.Contains(name)).ToList();
            if (late.Count > 0 && won.Count > MaxHeuristicShare * late.Count)
                faults.Add($"folding by {name} wins {won.Count} of the {late.Count} levels after level {GuessingRuleFrom - 1} (at most {MaxHeuristicShare * 100:0}%): {string.Join(", ", won.Select(l => l.File))}");
        }

        var blocks = Enumerable.Range(0, (levels.Count + BlockSize - 1) / BlockSize)
            .Select(b => levels.Skip(b * BlockSize).Take(BlockSize).ToList()).ToList();
        for (var b = 1; b < blocks.Count; b++)
        {
            var (score, before) = (blocks[b].Average(l => l.Score), blocks[b - 1].Average(l => l.Score));
            if (score < before)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"levels {(b * BlockSize) + 1}-{(b * BlockSize) + blocks[b].Count} score {score:0.0} on average, less than the block before ({before:0.0})"));
            var (guess, guessBefore) = (blocks[b].Average(l => l.GuessChance), blocks[b - 1].Average(l => l.GuessChance));
            if (guess > guessBefore)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"levels {(b * BlockSize) + 1}-{(b * BlockSize) + blocks[b].Count} are won by guessing {guess * 100:0}% of the time on average, more than the block before ({guessBefore * 100:0}%)"));
        }
        return faults;
    }
}
