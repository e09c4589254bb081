using GameComponents.LevelMaking;
using SkiaSharp;

namespace Crease.Content.Icons;

/// <summary>Reads an icon's PNG into the plain pixels the level check samples.</summary>
public static class IconPng
{
    /// <summary>The icon's pixels, full size; nothing when the bytes are not a picture.</summary>
    public static IconPicture? Read(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        return IconPicture.FromRgba(bitmap.Width, bitmap.Height, Rgba(bitmap));
    }

    /// <summary>The icon's pixels as plain bytes, full size; nothing when the bytes are not a picture.</summary>
    public static IconPixels? ReadPixels(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        return IconPixels.FromRgba(bitmap.Width, bitmap.Height, Rgba(bitmap));
    }

    /// <summary>
    /// Writes the pixel copy the game reads (NAME.rgba, the PNG's pixels as they are) of every icon PNG in the
    /// folder; returns the errors, one per picture that could not be read.
    /// </summary>
    public static List<string> WritePixelCopies(string folder, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var errors = new List<string>();
        foreach (var png in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            if (ReadPixels(File.ReadAllBytes(png)) is not { } pixels)
            {
                errors.Add($"{Path.GetFileName(png)}: not a picture");
                continue;
            }
            var target = Path.ChangeExtension(png, IconPixels.FileEnding);
            var bytes = pixels.Encode();
            File.WriteAllBytes(target, bytes);
            log.WriteLine($"pixel copy {Path.GetFileName(target)} ({bytes.Length} bytes)");
        }
        return errors;
    }

    /// <summary>Straight RGBA bytes of a bitmap, bottom row first (the paper's v = 0 is the picture's bottom row).</summary>
    public static byte[] Rgba(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        // One read of the whole picture: a read per pixel goes through the library's handle table, whose lock
        // levels checked side by side fight over.
        var pixels = bitmap.Pixels;
        var rgba = new byte[bitmap.Width * bitmap.Height * 4];
        for (var y = 0; y < bitmap.Height; y++)
        {
            var source = (bitmap.Height - 1 - y) * bitmap.Width;
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = pixels[source + x];
                var i = 4 * ((y * bitmap.Width) + x);
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
            }
        }
        return rgba;
    }
}
