namespace Crease.Engine;

/// <summary>The part of a frame drawn up to its last backdrop: the world, and every canvas node before and including the backdrop's own image.</summary>
/// <remarks>
/// A backdrop is a shown image that covers the whole screen, such as the dimmed sheet behind a popup. What lies under
/// the last one seldom changes while it shows (it is out of the pointer's reach), so a window may keep that part's
/// pixels and draw only what comes after it, for as long as <see cref="Digest"/> stays the same.
/// </remarks>
/// <param name="Backdrop">The object whose image is the last backdrop drawn; null when the frame has none.</param>
/// <param name="Digest">The frame's digest as it stood once the backdrop's image was taken in (see <see cref="FrameFingerprint"/>): two frames with the same one draw the same pixels up to there.</param>
public readonly record struct BackdropLayer(SceneObject? Backdrop, ulong Digest)
{
    /// <summary>True when <paramref name="image"/> on <paramref name="rect"/>, drawn with <paramref name="alpha"/> from its parents, shows over the whole screen.</summary>
    public static bool IsBackdrop(RectTransform rect, Image image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(image);
        if (image.DrawColor.A * alpha <= UiOpacity.Invisible || rect.Rect.Width <= 0 || rect.Rect.Height <= 0)
            return false;
        // The rectangle is convex as drawn: holding the centres of the screen's corner pixels, it holds the whole screen
        // (to within the rounding of a layout in canvas units).
        float right = Screen.Width - 0.5f, top = Screen.Height - 0.5f;
        return rect.ContainsScreenPoint(new(0.5f, 0.5f)) && rect.ContainsScreenPoint(new(right, 0.5f))
            && rect.ContainsScreenPoint(new(0.5f, top)) && rect.ContainsScreenPoint(new(right, top));
    }
}
