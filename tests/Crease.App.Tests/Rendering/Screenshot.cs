using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>A captured frame: RGBA bytes, bottom row first, with lookups by screen pixel.</summary>
internal sealed class Screenshot(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Captures the frame drawn so far; call from an end-of-frame task.</summary>
    public static Screenshot Capture()
    {
        var texture = ScreenCapture.CaptureScreenshotAsTexture() ?? throw new InvalidOperationException("The window host offers no screen capture.");
        var shot = new Screenshot(texture.Width, texture.Height, texture.Pixels!);
        EngineObject.DestroyImmediate(texture);
        return shot;
    }

    /// <summary>The pixels whose bytes differ from <paramref name="other"/>'s (a frame of the same size).</summary>
    public int DifferingPixels(Screenshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
            return Width * Height;
        var differing = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i] != other.Bytes[i] || rgba[i + 1] != other.Bytes[i + 1] || rgba[i + 2] != other.Bytes[i + 2])
                differing++;
        }
        return differing;
    }

    private byte[] Bytes => rgba;

    public Color At((int X, int Y) pixel)
    {
        var i = (pixel.Y * Width + pixel.X) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Largest channel difference from <paramref name="expected"/>, 0 to 255.</summary>
    public int Distance((int X, int Y) pixel, Color expected)
    {
        var c = At(pixel);
        return (int)Math.Round(255 * Math.Max(Math.Abs(c.R - expected.R), Math.Max(Math.Abs(c.G - expected.G), Math.Abs(c.B - expected.B))));
    }
}
