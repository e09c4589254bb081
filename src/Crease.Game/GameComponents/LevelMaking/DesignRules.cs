using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// The rules of a good level, beyond a sound one (<see cref="LevelChecker"/>): the folds make the picture, the
/// picture is large enough to read in the window, every condition matters. <c>levels check</c> and <c>levels build</c> hold every shipped
/// level to them; each rule lives in a file of its own.
/// </summary>
public static class DesignRules
{
    /// <summary>The faults of a level that the checker found sound.</summary>
    /// <param name="level">The level.</param>
    /// <param name="icon">Its picture, when it can be read.</param>
    /// <param name="proof">The proof over every order of the level.</param>
    public static List<string> Check(LevelFile level, IconPicture? icon, OrderProof proof)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new List<string>();
        if (icon is not null && EarlyPictureCheck.Fault(level, icon) is { } early)
            faults.Add(early);
        if (IconSizeCheck.Fault(level) is { } small)
            faults.Add(small);
        faults.AddRange(DecorationCheck.Faults(level, icon, proof));
        return faults;
    }

    /// <summary>
    /// The faults of a level from the sixth on that a player could solve without thinking: fewer than two rules (or
    /// one rule over three lines), more than one chore, or a swapped rule whose picture is not plainly wrong.
    /// </summary>
    public static List<string> ThinkingFaults(LevelAnalysis analysis)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        var faults = new List<string>();
        if (analysis.Rules.Count < 2)
            faults.Add($"it has {(analysis.Rules.Count == 0 ? "no rule" : "one rule")} of order; from the sixth level on a level needs at least two rules, or one rule over three lines");
        if (analysis.Chores.Count > MaxChores)
            faults.Add($"lines {string.Join(", ", analysis.Chores)} fold flaps that show none of the picture and carry no rule: chores, not thinking (at most {MaxChores} a level)");
        if (analysis.SwapDifference is { } swap && swap < PictureJudgement.PlainlyWrong)
            faults.Add($"the order [{string.Join(", ", analysis.SwapOrder!)}], one rule's two lines swapped, changes only {swap * 100:0.#}% of the picture (at least {PictureJudgement.PlainlyWrong * 100:0}% in every theme): the wrong order a player most likely tries first must look plainly wrong");
        return faults;
    }

    /// <summary>Most lines a level may have that fold a blank flap and carry no rule.</summary>
    public const int MaxChores = 1;
}
