using System.Numerics;

namespace GameComponents.LevelMaking;

/// <summary>An icon's pixels as colours, sampled as the paper shader samples "_IconTex": v = 0 is the bottom row.</summary>
/// <remarks>
/// Made from plain RGBA bytes, so that whoever holds the pixels (the content tool's PNG reader, the game's
/// shipped low-resolution copies) can hand them in without a picture decoder here.
/// </remarks>
public sealed class IconPicture
{
    private readonly Vector4[] _pixels;

    private IconPicture(int width, int height, Vector4[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A picture from straight (not premultiplied) RGBA bytes, bottom row first; nothing when the sizes do not agree.</summary>
    public static IconPicture? FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            return null;
        var pixels = new Vector4[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Vector4(rgba[4 * i], rgba[(4 * i) + 1], rgba[(4 * i) + 2], rgba[(4 * i) + 3]) / 255f;
        return new IconPicture(width, height, pixels);
    }

    /// <summary>Colour and alpha at icon coordinate (u, v), bilinear, clamped at the edges.</summary>
    public Vector4 Sample(Vector2 uv)
    {
        var x = Math.Clamp((uv.X * Width) - 0.5f, 0, Width - 1);
        var y = Math.Clamp((uv.Y * Height) - 0.5f, 0, Height - 1);
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, Width - 1);
        var y1 = Math.Min(y0 + 1, Height - 1);
        var fx = x - x0;
        var fy = y - y0;
        var bottom = Vector4.Lerp(_pixels[(y0 * Width) + x0], _pixels[(y0 * Width) + x1], fx);
        var top = Vector4.Lerp(_pixels[(y1 * Width) + x0], _pixels[(y1 * Width) + x1], fx);
        return Vector4.Lerp(bottom, top, fy);
    }
}
