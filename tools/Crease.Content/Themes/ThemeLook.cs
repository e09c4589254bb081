namespace Crease.Content.Themes;

/// <summary>How one theme is drawn: its id, when it unlocks, and the painters of its paper's two sides and its background.</summary>
/// <param name="Id">The theme's id, also the stem of its file names.</param>
/// <param name="LevelRequire">The level index from which it can be unlocked.</param>
/// <param name="PreOwned">Owned from the start.</param>
/// <param name="Front">Paints the paper's front.</param>
/// <param name="Back">Paints the paper's back.</param>
/// <param name="Background">Paints the picture behind the paper.</param>
public sealed record ThemeLook(string Id, int LevelRequire, bool PreOwned, ThemePainter Front, ThemePainter Back, ThemePainter Background);
