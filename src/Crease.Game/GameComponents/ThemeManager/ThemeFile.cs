namespace GameComponents.ThemeManager;

/// <summary>The themes description file: every theme of the game, in shop order.</summary>
public sealed class ThemeFile
{
    public List<ThemeFileEntry> Themes { get; set; } = [];
}
