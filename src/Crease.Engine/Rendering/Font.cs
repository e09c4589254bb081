namespace Crease.Engine;

/// <summary>A TrueType or OpenType font file for labels; the backend rasterises it at the sizes drawn.</summary>
public sealed class Font : EngineObject
{
    private Font(string name, string path, int baseSize)
    {
        Name = name;
        SourcePath = path;
        BaseSize = baseSize;
    }

    /// <summary>The font file.</summary>
    public string SourcePath { get; }

    /// <summary>The pixel size the font is designed to be read at; the backend rasterises at the size drawn.</summary>
    public int BaseSize { get; }

    /// <summary>A font from a TTF or OTF file.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public static Font FromFile(string path, int baseSize = 32, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file {path} not found.", path);
        return new Font(name ?? Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), Math.Max(1, baseSize));
    }
}
