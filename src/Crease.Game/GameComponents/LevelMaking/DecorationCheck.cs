using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Refuses show and success conditions that are decoration: a condition whose removal changes nothing a player
/// can see (the same orders can be tapped, the same ones are accepted and rejected, with the same paper at the
/// end; <see cref="OrderProof.Outcomes"/>) does nothing for the puzzle and misleads whoever reads the level.
/// </summary>
public static class DecorationCheck
{
    /// <summary>One fault per condition that changes nothing, naming it.</summary>
    /// <param name="level">A sound level.</param>
    /// <param name="icon">Its picture.</param>
    /// <param name="proof">The proof over every order of the level as it is.</param>
    public static List<string> Faults(LevelFile level, IconPicture? icon, OrderProof proof)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(proof);
        var faults = new List<string>();
        if (proof.BoundHit)
            return faults;
        for (var i = 0; i < level.ConditionShowLine.Count; i++)
        {
            var without = Copy(level);
            without.ConditionShowLine.RemoveAt(i);
            if (Same(without, icon, proof))
                faults.Add($"the show condition {Describe(level.ConditionShowLine[i], "shows only once")} changes nothing a player can see; remove it or make it matter");
        }
        for (var i = 0; i < level.ConditionSuccess.Count; i++)
        {
            var without = Copy(level);
            without.ConditionSuccess.RemoveAt(i);
            if (Same(without, icon, proof))
                faults.Add($"the success condition {Describe(level.ConditionSuccess[i], "counts only when folded after")} changes nothing a player can see; remove it or make it matter");
        }
        return faults;
    }

    private static bool Same(LevelFile variant, IconPicture? icon, OrderProof proof)
    {
        // The pictures are judged once for the level and its variants, where the print stays the same.
        var other = OrderProof.Run(variant, icon, proof.Verdicts);
        return !other.BoundHit && other.Outcomes == proof.Outcomes;
    }

    private static LevelFile Copy(LevelFile level)
        => LevelFile.Load("copy.json", level.ToJson(), out var fault) ?? throw new InvalidOperationException(fault);

    private static string Describe(LevelFileCondition condition, string verb)
        => $"'line {condition.LineIndex} {verb} line(s) {string.Join(", ", condition.RequireFoldedLineIndex)}'";
}
