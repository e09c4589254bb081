namespace GameComponents.ThemeManager;

/// <summary>One theme in the themes description: its id, when it unlocks, and its picture files.</summary>
public sealed class ThemeFileEntry
{
    public string Id { get; set; } = "";

    public int LevelRequire { get; set; }

    public bool PreOwned { get; set; }

    public ThemeFileNames Files { get; set; } = new();

    /// <summary>The colour of type drawn straight on the background (the level's title), as "#RRGGBB"; the palette's ink when absent.</summary>
    public string? TextOnBackground { get; set; }

    /// <summary>The mean colour of the paper's front picture, as "#RRGGBB"; the fold lines' tones are chosen against it.</summary>
    public string? PaperFront { get; set; }

    /// <summary>The mean colour of the paper's back picture, as "#RRGGBB".</summary>
    public string? PaperBack { get; set; }
}
