namespace GameComponents.ThemeManager;

/// <summary>The colours of the game's interface: one calm paper-craft palette, with the type that sits straight on the background taken from the selected theme's background.</summary>
/// <remarks>
/// Cards, sheets and buttons carry their own paper colours, so their type keeps its contrast on every theme;
/// only text drawn on the background itself (the level's title) changes with the theme, to the colour the
/// theme names for it (the content tool picks ink or card white, whichever stands out more on the top of the
/// background).
/// </remarks>
public sealed record ThemePalette
{
    /// <summary>The share of the background's height, from its top, that the title lies over.</summary>
    public const float TitleBand = 0.15f;

    /// <summary>The palette every theme starts from.</summary>
    public static ThemePalette Paper { get; } = new();

    /// <summary>Ink of the type: a warm dark brown.</summary>
    public Color Ink { get; init; } = Color.FromBytes(74, 58, 46);

    /// <summary>A quieter ink for second lines.</summary>
    public Color MutedInk { get; init; } = Color.FromBytes(112, 96, 82);

    /// <summary>The warm off-white that covers the screen in the fade.</summary>
    public Color Cover { get; init; } = Color.FromBytes(246, 240, 230);

    /// <summary>A dialog's sheet.</summary>
    public Color Sheet { get; init; } = Color.FromBytes(247, 241, 230);

    /// <summary>A card on a sheet, or on the screen.</summary>
    public Color Card { get; init; } = Color.FromBytes(255, 252, 245);

    /// <summary>The colour of actions: a warm orange, dark enough for white type.</summary>
    public Color Accent { get; init; } = Color.FromBytes(184, 78, 40);

    /// <summary>The colour of what is in use, or switched on: a calm green, dark enough for white type.</summary>
    public Color Calm { get; init; } = Color.FromBytes(58, 122, 84);

    /// <summary>A light warm fill for second actions, with ink type.</summary>
    public Color Sand { get; init; } = Color.FromBytes(242, 204, 143);

    /// <summary>The colour of what is not yet available, or switched off.</summary>
    public Color Muted { get; init; } = Color.FromBytes(217, 207, 193);

    /// <summary>A dark fill for what is not yet available, with white type.</summary>
    public Color Locked { get; init; } = Color.FromBytes(112, 100, 88);

    /// <summary>The dimmed screen behind a popup.</summary>
    public Color Dim { get; init; } = new(0.16f, 0.11f, 0.07f, 0.5f);

    /// <summary>Type drawn straight on the background.</summary>
    public Color OnBackground { get; init; } = Color.FromBytes(74, 58, 46);

    /// <summary>Ink on light fills, card white on dark ones, whichever stands out more.</summary>
    public Color TextOn(Color fill) => Contrast(Ink, fill) >= Contrast(Card, fill) ? Ink : Card;

    /// <summary>The palette for <paramref name="theme"/>: the type on the background takes the theme's own colour for it.</summary>
    public static ThemePalette For(ITheme? theme)
        => theme?.TextOnBackground is { } onBackground ? Paper with { OnBackground = onBackground } : Paper;

    /// <summary>The contrast ratio of two colours, 1 to 21, from their relative luminance (alpha ignored).</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static float Luminance(Color color)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(color.R) + 0.7152f * Linear(color.G) + 0.0722f * Linear(color.B);
    }

    /// <summary><paramref name="over"/> laid with its alpha over the opaque <paramref name="under"/>.</summary>
    public static Color Over(Color over, Color under)
        => new(under.R + (over.R - under.R) * over.A, under.G + (over.G - under.G) * over.A, under.B + (over.B - under.B) * over.A);
}
