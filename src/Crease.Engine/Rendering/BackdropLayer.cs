namespace Crease.Engine;

/// <summary>The part of a frame drawn up to its last backdrop: the world, and every canvas node before and including the backdrop's own image.</summary>
/// <remarks>
/// A backdrop is a shown image that covers the whole screen, such as the dimmed sheet behind a popup. What lies under
/// the last one seldom changes while it shows (it is out of the pointer's reach), so a window may keep that part's
/// pixels and draw only what comes after it, for as long as <see cref="Digest"/> stays the same.
/// </remarks>
/// <param name="Backdrop">The object whose image is the last backdrop drawn; null when the frame has none.</param>
/// <param name="Digest">The frame's digest as it stood once the backdrop's image was taken in (see <see cref="FrameFingerprint"/>): two frames with the same one draw the same pixels up to there.</param>
/// <param name="Hidden">Whole screen pixels (origin bottom-left) that an opaque image drawn after the backdrop paints over, whatever lies under it (see <see cref="Covers"/>); empty when there is none.</param>
public readonly record struct BackdropLayer(SceneObject? Backdrop, ulong Digest, Rect Hidden)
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

    /// <summary>
    /// True when <paramref name="image"/> on <paramref name="rect"/>, drawn with <paramref name="alpha"/> from its
    /// parents, paints <paramref name="pixels"/> (whole screen pixels, origin bottom-left) opaque, whatever lies under
    /// them: a plain fill of full opacity, upright, less its rounded corners and a pixel at each edge.
    /// </summary>
    public static bool Covers(RectTransform rect, Image image, float alpha, out Rect pixels)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(image);
        pixels = default;
        var r = rect.Rect;
        if (image.MainTexture is { IsDestroyed: false } || image.DrawColor.A * alpha < Opaque || r.Width <= 0 || r.Height <= 0)
            return false;
        var m = rect.LocalToWorldMatrix;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0 || m.M22 <= 0)
            return false;
        var corner = Math.Max(0, Math.Min(image.CornerRadius, Math.Min(r.Width, r.Height) / 2));
        var low = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMin + corner, r.YMin + corner, 0), m);
        var high = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax - corner, r.YMax - corner, 0), m);
        var left = Math.Max(0, MathF.Ceiling(low.X) + 1);
        var bottom = Math.Max(0, MathF.Ceiling(low.Y) + 1);
        var right = Math.Min(Screen.Width, MathF.Floor(high.X) - 1);
        var top = Math.Min(Screen.Height, MathF.Floor(high.Y) - 1);
        if (right <= left || top <= bottom)
            return false;
        pixels = new Rect(left, bottom, right - left, top - bottom);
        return true;
    }

    /// <summary>The least opacity at which a fill replaces what lies under it: it is drawn with 255 of 255.</summary>
    private const float Opaque = 0.999f;
}
