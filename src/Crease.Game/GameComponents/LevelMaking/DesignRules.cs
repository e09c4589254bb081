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
}
