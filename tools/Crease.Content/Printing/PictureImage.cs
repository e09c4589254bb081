using GameComponents.LevelMaking;
using SkiaSharp;

namespace Crease.Content.Printing;

/// <summary>Draws a <see cref="PaperPicture"/> as a bitmap or a PNG, for a maker to look at.</summary>
public static class PictureImage
{
    /// <summary>The picture as PNG bytes, one square of <paramref name="pixelsPerCell"/> pixels a cell, dark where there is no paper.</summary>
    public static byte[] ToPng(PaperPicture picture, int pixelsPerCell = 4)
    {
        using var bitmap = ToBitmap(picture, pixelsPerCell, new SKColor(0x3C, 0x46, 0x50));
        return Encode(bitmap);
    }

    /// <summary>The picture as PNG bytes in a theme's colours, its background where there is no paper.</summary>
    public static byte[] ToPng(PaperPicture picture, PaperPalette palette, int pixelsPerCell = 4)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var b = palette.Background * 255;
        using var bitmap = ToBitmap(picture, pixelsPerCell, new SKColor((byte)b.X, (byte)b.Y, (byte)b.Z), palette);
        return Encode(bitmap);
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The picture as a bitmap, top row first, one square of <paramref name="pixelsPerCell"/> pixels a cell, <paramref name="none"/> where there is no paper.</summary>
    public static SKBitmap ToBitmap(PaperPicture picture, int pixelsPerCell, SKColor none, PaperPalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var width = picture.Columns * pixelsPerCell;
        var colours = new SKColor[width * picture.Rows * pixelsPerCell];
        for (var row = 0; row < picture.Rows; row++)
        {
            for (var column = 0; column < picture.Columns; column++)
            {
                var (side, c) = picture.CellAt(column, row, palette);
                var colour = side == 0 ? none : new SKColor((byte)Math.Clamp(c.X * 255, 0, 255), (byte)Math.Clamp(c.Y * 255, 0, 255), (byte)Math.Clamp(c.Z * 255, 0, 255));
                for (var y = 0; y < pixelsPerCell; y++)
                {
                    var start = ((((picture.Rows - 1 - row) * pixelsPerCell) + y) * width) + (column * pixelsPerCell);
                    colours.AsSpan(start, pixelsPerCell).Fill(colour);
                }
            }
        }
        // One write of the whole picture: a write per pixel goes through the library's handle table, whose lock
        // previews drawn side by side fight over.
        var bitmap = new SKBitmap(width, picture.Rows * pixelsPerCell) { Pixels = colours };
        return bitmap;
    }
}
