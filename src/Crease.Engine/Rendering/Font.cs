namespace Crease.Engine;

/// <summary>A TrueType font file at one rasterised pixel size; the backend loads its glyphs on first use.</summary>
/// <remarks>
/// The engine itself never opens the file, so the headless host runs without fonts. Labels may draw the font at
/// other sizes; <see cref="Size"/> is the size its glyph atlas is made at, so text looks sharpest at it and below.
/// </remarks>
public sealed class Font : EngineObject
{
    /// <summary>A font from a .ttf file, rasterised at <paramref name="size"/> pixels.</summary>
    public Font(string path, int size, string? name = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Path = System.IO.Path.GetFullPath(path);
        Size = size;
        Name = name ?? System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The font file.</summary>
    public string Path { get; }

    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public int Size { get; }
}
