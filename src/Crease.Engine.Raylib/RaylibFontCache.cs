using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>Raylib fonts of the engine's <see cref="Font"/>s: loaded once with <see cref="FontGlyphs"/>, freed on dispose.</summary>
/// <remarks>A font file that cannot be loaded logs an error once and draws with Raylib's built-in font.</remarks>
internal sealed unsafe class RaylibFontCache : IDisposable
{
    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _fonts = [];
    private readonly Dictionary<string, bool> _checked = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Size), FontRaster> _pending = [];

    /// <summary>True when the font file may be handed to the native loader: a regular file that <see cref="FontFileCheck"/> finds whole. Checked once per file; a damaged one is named in a warning.</summary>
    public bool IsUsable(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (_checked.TryGetValue(font.Path, out var usable))
            return usable;
        var problem = SafeFiles.IsRegularFile(font.Path) ? FontFileCheck.Problem(font.Path) : "it is missing or not a regular file";
        if (problem is not null)
            Log.Warning($"Font {font.Path} cannot be used ({problem}); text uses the built-in font.");
        _checked[font.Path] = problem is null;
        return problem is null;
    }

    /// <summary>Starts rasterising <paramref name="font"/> on a pool thread, so that <see cref="Get"/> later only uploads it.</summary>
    public void Prefetch(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var key = (font.Path, font.Size);
        if (!_fonts.ContainsKey(key) && !_pending.ContainsKey(key) && IsUsable(font))
            _pending[key] = FontRaster.Start(font.Path, font.Size);
    }

    /// <summary>The Raylib font for <paramref name="font"/>, loading it on first use (or finishing what <see cref="Prefetch"/> started).</summary>
    public Raylib_cs.Font Get(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var key = (font.Path, font.Size);
        if (_fonts.TryGetValue(key, out var loaded))
            return loaded;
        loaded = _pending.Remove(key, out var raster) ? raster.Finish()
            : IsUsable(font) ? RL.LoadFontEx(font.Path, font.Size, FontGlyphs.Codepoints, FontGlyphs.Codepoints.Length)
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
        foreach (var raster in _pending.Values)
            raster.Discard();
        _pending.Clear();
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn)
                RL.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
