using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>Where a banner strip of a given size sits on the screen.</summary>
public static class BannerLayout
{
    /// <summary>The strip's rectangle in screen pixels (origin bottom-left), kept inside the safe area.</summary>
    public static Rect Place(AdPosition position, AdSize size, Rect safeArea)
    {
        var width = MathF.Min(size.Width, safeArea.Width);
        var height = MathF.Min(size.Height, safeArea.Height);
        var left = safeArea.X;
        var centreX = safeArea.X + (safeArea.Width - width) / 2f;
        var right = safeArea.X + safeArea.Width - width;
        var bottom = safeArea.Y;
        var centreY = safeArea.Y + (safeArea.Height - height) / 2f;
        var top = safeArea.Y + safeArea.Height - height;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, top),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            AdPosition.Center => (centreX, centreY),
            _ => (centreX, bottom),
        };
        return new Rect(x, y, width, height);
    }
}
