using System.Buffers.Binary;
using System.IO.Compression;

namespace GameComponents.LevelMaking;

/// <summary>
/// An icon's pixels as straight RGBA bytes, bottom row first: what the level check needs of a picture, in a
/// form the game reads without a picture decoder. The content tool stores a copy of each icon's PNG this way,
/// pixel for pixel (<see cref="Encode"/>), and the game reads it back (<see cref="Decode"/>), so the game judges
/// the pictures it makes on the very pixels the player sees.
/// </summary>
public sealed class IconPixels
{
    /// <summary>Ending of a shipped pixel copy's file name, beside the icon's PNG.</summary>
    public const string FileEnding = ".rgba";

    private readonly byte[] _rgba;

    private IconPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The bytes, four per pixel, bottom row first.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    /// <summary>Pixels from straight RGBA bytes, bottom row first; nothing when the sizes do not agree.</summary>
    public static IconPixels? FromRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        return width > 0 && height > 0 && rgba.Length == width * height * 4 ? new IconPixels(width, height, rgba) : null;
    }

    /// <summary>The picture the check samples.</summary>
    public IconPicture ToPicture() => IconPicture.FromRgba(Width, Height, _rgba)!;

    /// <summary>
    /// A copy <paramref name="side"/> pixels square, each pixel the average of the block of pixels it covers,
    /// weighted by alpha so that clear pixels lend no colour.
    /// </summary>
    public IconPixels Shrink(int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        var result = new byte[side * side * 4];
        for (var row = 0; row < side; row++)
        {
            var (y0, y1) = (row * Height / side, Math.Max((row * Height / side) + 1, (row + 1) * Height / side));
            for (var column = 0; column < side; column++)
            {
                var (x0, x1) = (column * Width / side, Math.Max((column * Width / side) + 1, (column + 1) * Width / side));
                long r = 0, g = 0, b = 0, a = 0, count = 0;
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        var i = 4 * ((y * Width) + x);
                        var alpha = _rgba[i + 3];
                        r += _rgba[i] * alpha;
                        g += _rgba[i + 1] * alpha;
                        b += _rgba[i + 2] * alpha;
                        a += alpha;
                        count++;
                    }
                }
                var o = 4 * ((row * side) + column);
                if (a > 0)
                {
                    result[o] = (byte)((r + (a / 2)) / a);
                    result[o + 1] = (byte)((g + (a / 2)) / a);
                    result[o + 2] = (byte)((b + (a / 2)) / a);
                }
                result[o + 3] = (byte)((a + (count / 2)) / count);
            }
        }
        return new IconPixels(side, side, result);
    }

    /// <summary>The stored form: width and height (16 bits each, little-endian), then the RGBA bytes, all deflated (zlib).</summary>
    public byte[] Encode()
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            Span<byte> header = stackalloc byte[4];
            BinaryPrimitives.WriteUInt16LittleEndian(header, (ushort)Width);
            BinaryPrimitives.WriteUInt16LittleEndian(header[2..], (ushort)Height);
            zlib.Write(header);
            zlib.Write(_rgba);
        }
        return output.ToArray();
    }

    /// <summary>Reads the stored form; nothing (and the reason) when the bytes do not hold one.</summary>
    public static IconPixels? Decode(byte[] stored, out string? fault)
    {
        ArgumentNullException.ThrowIfNull(stored);
        fault = null;
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(stored), CompressionMode.Decompress);
            Span<byte> header = stackalloc byte[4];
            if (zlib.ReadAtLeast(header, 4, throwOnEndOfStream: false) < 4)
            {
                fault = "too short to hold the picture's size";
                return null;
            }
            var width = BinaryPrimitives.ReadUInt16LittleEndian(header);
            var height = BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
            if (width == 0 || height == 0 || width > 1024 || height > 1024)
            {
                fault = $"a picture of {width} x {height} pixels is out of bounds";
                return null;
            }
            var rgba = new byte[width * height * 4];
            if (zlib.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) < rgba.Length || zlib.ReadByte() >= 0)
            {
                fault = $"the pixels do not make {width} x {height}";
                return null;
            }
            return new IconPixels(width, height, rgba);
        }
        catch (InvalidDataException e)
        {
            fault = $"not deflated data: {e.Message}";
            return null;
        }
    }
}
