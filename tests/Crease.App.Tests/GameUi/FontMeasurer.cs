using Crease.Engine;
using SkiaSharp;

namespace Crease.App.Tests.GameUi;

/// <summary>Measures text with the game's own font file, as the window does, for layout checks without a window.</summary>
internal sealed class FontMeasurer : ITextMeasurer, IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly Dictionary<(int Codepoint, float Size), float> _advances = [];

    public FontMeasurer(string fontPath) => _typeface = SKTypeface.FromFile(fontPath) ?? throw new FileNotFoundException(fontPath);

    public float Advance(Font? font, int codepoint, float size)
    {
        if (_advances.TryGetValue((codepoint, size), out var advance))
            return advance;
        using var skFont = new SKFont(_typeface, size);
        advance = skFont.MeasureText(char.ConvertFromUtf32(codepoint));
        _advances[(codepoint, size)] = advance;
        return advance;
    }

    public void Dispose() => _typeface.Dispose();
}
