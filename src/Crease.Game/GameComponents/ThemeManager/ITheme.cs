namespace GameComponents.ThemeManager;

/// <summary>The look of the game: the paper's two printed sides and the background scene behind it.</summary>
public interface ITheme
{
    /// <summary>The theme's name, the text saved for it; themes are told apart by it (case-sensitive).</summary>
    string Id { get; }

    /// <summary>The level index, counted from 0, from which the theme can be unlocked.</summary>
    int LevelRequire { get; }

    /// <summary>The theme's picture in the shop and in the unlock offer.</summary>
    Sprite? Avatar { get; }

    /// <summary>True when the player owns the theme from the start.</summary>
    bool PreOwned { get; }

    /// <summary>The template of the background scene.</summary>
    BackgroundView? BackgroundView { get; }

    /// <summary>Printed on the back of the paper.</summary>
    Texture2D? BackTexture { get; }

    /// <summary>Printed on the front of the paper.</summary>
    Texture2D? FrontTexture { get; }

    /// <summary>The colour of type drawn straight on the background (the level's title); null for the palette's ink.</summary>
    Color? TextOnBackground => null;

    /// <summary>The mean colour of the paper's front, which the fold lines are drawn to stand out from; null when unknown.</summary>
    Color? PaperFront => null;

    /// <summary>The mean colour of the paper's back; null when unknown.</summary>
    Color? PaperBack => null;
}
