using SkiaSharp;

namespace Crease.Content.Icons;

/// <summary>Where an icon picture is opaque, on a coarse grid; row 0 is the picture's bottom, as the paper's v = 0.</summary>
public sealed class IconMask
{
    private readonly bool[] _opaque;

    private IconMask(int size, bool[] opaque)
    {
        Size = size;
        _opaque = opaque;
    }

    /// <summary>Cells per side.</summary>
    public int Size { get; }

    /// <summary>True when the cell (column, row counted from the bottom) is mostly opaque.</summary>
    public bool IsOpaque(int column, int row) => _opaque[row * Size + column];

    /// <summary>Reads a PNG; nothing when the bytes are not a picture.</summary>
    public static IconMask? FromPng(byte[] png, int size = 48)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        var opaque = new bool[size * size];
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                var x = (int)((column + 0.5) / size * bitmap.Width);
                var y = bitmap.Height - 1 - (int)((row + 0.5) / size * bitmap.Height);
                opaque[row * size + column] = bitmap.GetPixel(x, y).Alpha >= 128;
            }
        }
        return new IconMask(size, opaque);
    }
}
