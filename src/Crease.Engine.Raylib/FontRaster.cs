using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Crease.Engine.Raylib;

/// <summary>A TrueType font's glyphs rasterised and packed into an atlas on a pool thread, for the window thread to upload.</summary>
/// <remarks>
/// Raylib's own loader (<c>LoadFontEx</c>) does three things: it rasterises every glyph and packs them into one
/// picture, which is CPU work, then makes the picture a texture, which is GL work and belongs on the window thread.
/// This does the first part where it is started, with the same steps and settings as the loader (glyph padding 4,
/// the default packing, each glyph's picture cut from the atlas), so the font drawn is the same one; <see cref="Finish"/>
/// does the second. A file the steps cannot read gives Raylib's built-in font, as the loader does.
/// </remarks>
internal sealed unsafe class FontRaster
{
    // What Raylib's TrueType loader pads each glyph with in the atlas.
    private const int GlyphPadding = 4;

    private readonly Task<Prepared> _work;
    private bool _finished;

    private FontRaster(Task<Prepared> work) => _work = work;

    /// <summary>Starts rasterising <paramref name="path"/> at <paramref name="pixelSize"/> with the code points of <see cref="FontGlyphs"/>.</summary>
    public static FontRaster Start(string path, int pixelSize) => new(Task.Run(() => Rasterise(path, pixelSize)));

    /// <summary>Waits for the rasterising and uploads its atlas: the Raylib font, made on the calling (window) thread.</summary>
    public RlFont Finish()
    {
        if (_finished)
            throw new InvalidOperationException("A font raster is finished once.");
        _finished = true;
        var prepared = _work.GetAwaiter().GetResult();
        if (prepared.Unreadable)
            return default;
        if (prepared.Glyphs == null)
            return RL.GetFontDefault();
        var font = new RlFont
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = RL.LoadTextureFromImage(prepared.Atlas),
        };
        RL.UnloadImage(prepared.Atlas);
        return font;
    }

    /// <summary>Waits for the rasterising and frees what it made, for a font no longer wanted.</summary>
    public void Discard()
    {
        if (_finished)
            return;
        _finished = true;
        var prepared = _work.GetAwaiter().GetResult();
        if (prepared.Glyphs == null)
            return;
        RL.UnloadFontData(prepared.Glyphs, prepared.Count);
        RL.MemFree(prepared.Recs);
        RL.UnloadImage(prepared.Atlas);
    }

    private static Prepared Rasterise(string path, int pixelSize)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The loader gives an empty font for a file it cannot read, the built-in one for a file it cannot use.
            return new Prepared { Unreadable = true };
        }
        if (!Path.GetExtension(path).Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !Path.GetExtension(path).Equals(".otf", StringComparison.OrdinalIgnoreCase))
            return default;
        var codepoints = FontGlyphs.Codepoints;
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(file, data.Length, pixelSize, points, count, FontType.Default);
        if (glyphs == null)
            return default;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, pixelSize, GlyphPadding, 0);
        // As the loader does: each glyph's own picture becomes its part of the atlas.
        for (var i = 0; i < count; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        return new Prepared(glyphs, recs, count, pixelSize, atlas);
    }

    private readonly struct Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, int size, Raylib_cs.Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public int Size { get; } = size;

        public Raylib_cs.Image Atlas { get; } = atlas;

        public bool Unreadable { get; init; }
    }
}
