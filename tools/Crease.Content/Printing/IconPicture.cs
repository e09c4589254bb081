using System.Numerics;
using SkiaSharp;

namespace Crease.Content.Printing;

/// <summary>An icon's pixels as colours, sampled as the paper shader samples "_IconTex": v = 0 is the bottom row.</summary>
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

    /// <summary>Reads a PNG; nothing when the bytes are not a picture.</summary>
    public static IconPicture? FromPng(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        var pixels = new Vector4[bitmap.Width * bitmap.Height];
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, bitmap.Height - 1 - y);
                pixels[(y * bitmap.Width) + x] = new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f;
            }
        }
        return new IconPicture(bitmap.Width, bitmap.Height, pixels);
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
