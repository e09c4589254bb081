namespace GameComponents.Accessibility;

/// <summary>The looks of the lines on the paper, chosen to be told apart by shape and contrast, never by colour alone.</summary>
/// <remarks>
/// A fold line is a thin dashed strip; the hint is a solid strip more than twice as wide; the unfold hint is a
/// round spot. Each keeps a contrast of at least <see cref="MinimumContrast"/> against the lightest paper.
/// </remarks>
public static class LineLooks
{
    /// <summary>The contrast a line keeps against the paper at least, as the ratio of relative luminances.</summary>
    public const float MinimumContrast = 3f;

    /// <summary>The lightest paper a line is drawn on.</summary>
    public static Color Paper { get; } = Color.FromBytes(246, 240, 228);

    /// <summary>A fold line that may be folded: thin, dashed, dark brown.</summary>
    public static LineLook FoldLine { get; } = new(Color.FromBytes(92, 78, 66, 230), 0.55f, 0.06f, 0.22f);

    /// <summary>The hinted line: solid and wide, a deep orange.</summary>
    public static LineLook Hint { get; } = new(Color.FromBytes(176, 64, 0), 1f, 0.14f, 1f);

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
