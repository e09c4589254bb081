using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Refuses a level whose finished picture is small in the window: the game frames the flat paper
/// (<see cref="LevelFraming"/>), so a large sheet folded down to a small icon leaves the icon tiny on screen.
/// </summary>
public static class IconSizeCheck
{
    /// <summary>The window the size is judged in: the portrait reference, 540 x 960.</summary>
    public const int ReferenceWidth = 540;

    /// <summary>The reference window's height.</summary>
    public const int ReferenceHeight = 960;

    /// <summary>Least width of the icon, as a share of the reference window's width.</summary>
    public const double MinShareOfWidth = 0.3;

    /// <summary>The framing's room around the paper, as the game's paper scene sets it.</summary>
    public const float FramingMargin = 0.06f;

    /// <summary>The framing's band kept free at the top, as a share of the height (the framing's default).</summary>
    public const float FramingTopReserve = 0.16f;

    /// <summary>The framing's band kept free at the bottom (the framing's default).</summary>
    public const float FramingBottomReserve = 0.14f;

    /// <summary>The icon's width in pixels in the reference window, the level framed as the game frames it.</summary>
    public static double IconWidthPixels(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var positions = level.GetPositions();
        var width = positions.Max(p => p.X) - positions.Min(p => p.X);
        var height = positions.Max(p => p.Y) - positions.Min(p => p.Y);
        // Icon coordinates are UV × tiling + offset, and the UVs run 0 to 1 along the longer side.
        var iconSide = Math.Max(width, height) / level.TilingIcon[0];
        var halfHeight = LevelFraming.HalfHeight(new(width, height), ReferenceWidth / (float)ReferenceHeight, FramingMargin, FramingTopReserve, FramingBottomReserve);
        return iconSide * ReferenceHeight / (2 * halfHeight);
    }

    /// <summary>The fault, or nothing when the icon is large enough.</summary>
    public static string? Fault(LevelFile level)
    {
        var pixels = IconWidthPixels(level);
        var least = MinShareOfWidth * ReferenceWidth;
        return pixels < least
            ? $"the finished picture is {pixels:0} px wide in a {ReferenceWidth} x {ReferenceHeight} window, less than the {least:0} px ({MinShareOfWidth * 100:0}% of its width) a player can read; make the sheet smaller or the icon area larger"
            : null;
    }
}
