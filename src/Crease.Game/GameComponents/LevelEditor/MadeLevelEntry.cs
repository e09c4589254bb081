namespace GameComponents.LevelEditor;

/// <summary>One kept level: its code, where it came from, its icon (for the list's tile) and the player's best time to win it.</summary>
public sealed class MadeLevelEntry
{
    public string Code { get; set; } = "";

    public MadeLevelOrigin Origin { get; set; }

    /// <summary>The icon's file name, read from the code when it was kept.</summary>
    public string Icon { get; set; } = "";

    /// <summary>Fewest seconds from the level's start to its win, or nothing while it is not won.</summary>
    public double? BestSeconds { get; set; }
}
