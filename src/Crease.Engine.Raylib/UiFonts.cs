using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Crease.Engine.Raylib;

/// <summary>The fonts labels draw with, rasterised by Raylib at the pixel size they appear at, and their glyph metrics.</summary>
/// <remarks>
/// Each font loads the glyphs of the languages the game ships: Latin with its extensions (Vietnamese
/// included), combining marks, general punctuation and currency signs. A glyph a font lacks draws as the
/// font's fallback glyph. Without a font file the built-in bitmap font is used.
/// </remarks>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    private const int MetricsSize = 64;
    private static readonly int[] _codepoints = BuildCodepoints();

    private readonly Dictionary<(string Path, int Size), RlFont> _fonts = [];
    private readonly HashSet<string> _failed = [];

    /// <summary>The Raylib font for <paramref name="font"/> rasterised at <paramref name="pixelSize"/>.</summary>
    public RlFont Get(Font? font, int pixelSize)
    {
        if (font is null || _failed.Contains(font.SourcePath))
            return RL.GetFontDefault();
        var key = (font.SourcePath, Math.Clamp(pixelSize, 8, 256));
        if (_fonts.TryGetValue(key, out var loaded))
            return loaded;
        var result = RL.LoadFontEx(font.SourcePath, key.Item2, _codepoints, _codepoints.Length);
        if (!RL.IsFontValid(result) || result.GlyphCount == 0)
        {
            Log.Warning($"Font {font.SourcePath} could not be loaded; labels use the built-in font.");
            _failed.Add(font.SourcePath);
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(result.Texture, TextureFilter.Bilinear);
        _fonts[key] = result;
        return result;
    }

    /// <inheritdoc/>
    public float Advance(Font? font, int codepoint, float size)
    {
        var rl = Get(font, MetricsSize);
        return AdvanceOf(rl, codepoint, size) + Spacing(font, size);
    }

    /// <summary>Extra space between glyphs: the built-in bitmap font needs some, real fonts none.</summary>
    public float Spacing(Font? font, float size) => font is null || _failed.Contains(font.SourcePath) ? size / 10 : 0;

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
        foreach (var font in _fonts.Values)
            RL.UnloadFont(font);
        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
                list.Add(c);
        }
        Range(0x20, 0x7E);    // ASCII
        Range(0xA0, 0x24F);   // Latin-1, Latin Extended-A and -B (Vietnamese horned letters)
        Range(0x300, 0x323);  // combining accents Vietnamese uses
        Range(0x1EA0, 0x1EF9); // Vietnamese precomposed letters
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        Range(0x20AB, 0x20AC); // dong, euro
        return [.. list];
    }
}
