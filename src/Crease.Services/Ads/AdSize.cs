using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The size of a banner in screen pixels.</summary>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>A banner as wide as <paramref name="screenWidth"/>, with the height the network picks for that width and orientation.</summary>
    /// <remarks>Portrait strips take about 15 % of the width, landscape ones about 6 %, never under 50 nor over 90 pixels.</remarks>
    public static AdSize AnchoredAdaptive(ScreenOrientation orientation, int screenWidth)
    {
        var width = Math.Max(1, screenWidth);
        var share = orientation == ScreenOrientation.Portrait ? 0.15 : 0.06;
        return new AdSize(width, Math.Clamp((int)Math.Round(width * share), 50, 90));
    }

    /// <summary>A full-width anchored banner for the screen as it is now. Main thread.</summary>
    public static AdSize AnchoredAdaptiveFullWidth() => AnchoredAdaptive(CurrentOrientation(), Screen.Width);

    /// <summary>The orientation of the screen as it is now. Main thread.</summary>
    public static ScreenOrientation CurrentOrientation()
        => Screen.Width > Screen.Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
