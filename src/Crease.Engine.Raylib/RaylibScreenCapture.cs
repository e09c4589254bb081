/*
 * Copies the window's current pixels into managed memory, as raw four-byte pixels or as an encoded
 * PNG; each call loads its own native image and unloads it in a finally block, so the early null
 * returns release it too.
 */
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>Reads the window's back buffer: what the frame has drawn so far.</summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCaptureProvider
{
    /// <summary>
    /// On a null result, width and height still carry whatever the image reported.
    /// </summary>
    public byte[]? ReadPixels(out int width, out int height)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            if (image.Data == null || width <= 0 || height <= 0)
                return null;
            // Raylib hands the rows top first; the engine's pixels go bottom row first.
            var rgba = new byte[width * height * 4];
            var row = width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, rgba.Length);
            // With height 3, output row 0 takes source row 2, row 1 stays in place and row 2 takes
            // source row 0.
            for (var y = 0; y < height; y++)
                source.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            return rgba;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public byte[]? EncodePng()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null)
                return null;
            int size;
            var type = ".png\0"u8;
            byte* data;
            fixed (byte* t = type)
                data = RL.ExportImageToMemory(image, (sbyte*)t, &size);
            if (data == null || size <= 0)
                return null;
            // The span only views Raylib's buffer, so the bytes must be copied out before MemFree
            // releases it.
            var png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
            return png;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
