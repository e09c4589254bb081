using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Crease.Engine.Raylib;

/// <summary>The fonts labels draw with, rasterised at the pixel size they appear at, and the glyph metrics labels lay out with.</summary>
/// <remarks>
/// Metrics come from the font at its own size (the scene's shared font cache); drawing uses an atlas made at
/// the label's size on screen, so text stays sharp whatever the window's size. Every atlas holds the
/// characters of the game's languages (<see cref="FontGlyphs"/>). Without a font the built-in one is used.
/// </remarks>
internal sealed class UiFonts(RaylibFontCache metrics) : ITextMeasurer, IDisposable
{
    private readonly Dictionary<(string Path, int Size), RlFont> _atlases = [];
    private readonly HashSet<string> _failed = [];
    private readonly Dictionary<(string Path, int Size), FontRaster> _pending = [];

    /// <summary>Starts rasterising <paramref name="font"/> at <paramref name="pixelSize"/> on a pool thread, so that <see cref="Get"/> later only uploads it.</summary>
    public void Prefetch(Font? font, int pixelSize)
    {
        if (font is null || _failed.Contains(font.Path))
            return;
        var key = (font.Path, Math.Clamp(pixelSize, 8, 256));
        if (!_atlases.ContainsKey(key) && !_pending.ContainsKey(key) && metrics.IsUsable(font))
            _pending[key] = FontRaster.Start(font.Path, key.Item2);
    }

    /// <summary>The Raylib font for <paramref name="font"/> rasterised at <paramref name="pixelSize"/>.</summary>
    public RlFont Get(Font? font, int pixelSize)
    {
        if (font is null || _failed.Contains(font.Path))
            return RL.GetFontDefault();
        var key = (font.Path, Math.Clamp(pixelSize, 8, 256));
        if (_atlases.TryGetValue(key, out var loaded))
            return loaded;
        var result = _pending.Remove(key, out var raster) ? raster.Finish()
            : metrics.IsUsable(font) ? RL.LoadFontEx(font.Path, key.Item2, FontGlyphs.Codepoints, FontGlyphs.Codepoints.Length)
            : default;
        if (!RL.IsFontValid(result) || result.GlyphCount == 0)
        {
            Log.Warning($"Font {font.Path} could not be loaded; labels use the built-in font.");
            _failed.Add(font.Path);
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(result.Texture, TextureFilter.Bilinear);
        _atlases[key] = result;
        return result;
    }

    /// <inheritdoc/>
    public float Advance(Font? font, int codepoint, float size)
    {
        var rl = font is null || _failed.Contains(font.Path) ? RL.GetFontDefault() : metrics.Get(font);
        return AdvanceOf(rl, codepoint, size) + Spacing(font, size);
    }

    /// <summary>Extra space between glyphs: the built-in bitmap font needs some, real fonts none.</summary>
    public float Spacing(Font? font, float size) => font is null || _failed.Contains(font.Path) ? size / 10 : 0;

    public static unsafe float AdvanceOf(RlFont font, int codepoint, float size)
    {
        if (font.GlyphCount == 0 || font.BaseSize == 0)
            return size * 0.5f;
        var index = RL.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        var width = advance != 0 ? advance : font.Recs[index].Width;
        return width * size / font.BaseSize;
    }

    public void Dispose()
    {
        foreach (var raster in _pending.Values)
            raster.Discard();
        _pending.Clear();
        foreach (var font in _atlases.Values)
            RL.UnloadFont(font);
        _atlases.Clear();
    }
}
