namespace GameComponents.Accessibility;

/// <summary>The looks of the lines on the paper, chosen to be told apart by shape and contrast, never by colour alone.</summary>
/// <remarks>
/// A fold line is a thin dashed strip, never under <see cref="MinimumPixelWidth"/> pixels across in the window;
/// the hint is a solid strip more than twice as wide; the unfold hint is a round spot. A fold line is two-toned
/// (<see cref="FoldLineOn"/>): its core keeps a contrast of at least <see cref="MinimumContrast"/> against the
/// theme's front, and its core or its rim against the theme's back. The hint keeps that contrast against the
/// lightest paper.
/// </remarks>
public static class LineLooks
{
    /// <summary>The contrast a line keeps against the paper at least, as the ratio of relative luminances.</summary>
    public const float MinimumContrast = 3f;

    /// <summary>The lightest paper a line is drawn on.</summary>
    public static Color Paper { get; } = Color.FromBytes(246, 240, 228);

    /// <summary>The least width of a fold line in the window, in pixels, whatever the sheet's size on screen.</summary>
    public const float MinimumPixelWidth = 3.5f;

    /// <summary>Share of a fold line's width that its core takes; the rest is its rim, half on each side.</summary>
    public const float FoldLineCore = 0.6f;

    /// <summary>The dark tone of a fold line: a deep warm brown.</summary>
    public static Color DarkInk { get; } = Color.FromBytes(70, 56, 44);

    /// <summary>The light tone of a fold line: a warm cream.</summary>
    public static Color LightInk { get; } = Color.FromBytes(255, 250, 238);

    /// <summary>A fold line that may be folded: thin, dashed, dark brown on a light paper.</summary>
    public static LineLook FoldLine { get; } = new(DarkInk, 0.55f, 0.075f, 0.22f);

    /// <summary>
    /// The two tones of a fold line on a paper whose front and back are, on average, <paramref name="front"/> and
    /// <paramref name="back"/>: the core is whichever of the dark and the light ink stands out more from the front (where
    /// the lines first show), the rim the other one, so that where a line runs over the back one of the two stands out.
    /// </summary>
    public static (Color Core, Color Rim) FoldLineOn(Color front, Color back)
    {
        _ = back;
        return ContrastRatio(DarkInk, front) >= ContrastRatio(LightInk, front) ? (DarkInk, LightInk) : (LightInk, DarkInk);
    }

    /// <summary>The hinted line: solid and wide, a deep orange.</summary>
    public static LineLook Hint { get; } = new(Color.FromBytes(176, 64, 0), 1f, 0.16f, 1f);

    /// <summary>The keyboard's and the gamepad's focus on a line: two solid rails either side of it, deep blue edged in <see cref="FocusLight"/>.</summary>
    public static LineLook Focus { get; } = new(Color.FromBytes(22, 64, 190), 1f, 0.08f, 1f);

    /// <summary>The light edge of the focus rails and of the ring around a button, on each side of their <see cref="Focus"/>-coloured band: one of the two stands out on any paper.</summary>
    public static Color FocusLight { get; } = Color.FromBytes(255, 255, 255);

    /// <summary>Contrast of <paramref name="a"/> against <paramref name="b"/>, from 1 (none) to 21 (black on white); alpha is ignored.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static float RelativeLuminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel)
        => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
