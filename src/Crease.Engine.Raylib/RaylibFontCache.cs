using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>Raylib fonts of the engine's <see cref="Font"/>s: loaded once with <see cref="FontGlyphs"/>, freed on dispose.</summary>
/// <remarks>A font file that cannot be loaded logs an error once and draws with Raylib's built-in font.</remarks>
internal sealed unsafe class RaylibFontCache : IDisposable
{
    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _fonts = [];

    /// <summary>The Raylib font for <paramref name="font"/>, loading it on first use.</summary>
    public Raylib_cs.Font Get(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var key = (font.Path, font.Size);
        if (_fonts.TryGetValue(key, out var loaded))
            return loaded;
        loaded = SafeFiles.IsRegularFile(font.Path)
            ? RL.LoadFontEx(font.Path, font.Size, FontGlyphs.Codepoints, FontGlyphs.Codepoints.Length)
            : default;
        if (!RL.IsFontValid(loaded) || loaded.GlyphCount == 0)
        {
            Log.Error($"Font '{font.Name}' could not be loaded from {font.Path}; text uses the built-in font.");
            loaded = RL.GetFontDefault();
        }
        else
        {
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }
        _fonts[key] = loaded;
        return loaded;
    }

    /// <summary>True when <paramref name="font"/> draws <paramref name="codepoint"/> with a glyph of its own.</summary>
    public bool HasGlyph(Font font, int codepoint)
    {
        var loaded = Get(font);
        var glyph = loaded.Glyphs[RL.GetGlyphIndex(loaded, codepoint)];
        return glyph.Value == codepoint && glyph.Image.Width > 0;
    }

    public void Dispose()
    {
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn)
                RL.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
