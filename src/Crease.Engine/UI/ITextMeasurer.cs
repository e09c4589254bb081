namespace Crease.Engine;

/// <summary>Glyph metrics for laying out labels; the window backend gives the real font's, the headless host an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> (canvas units).</summary>
    float Advance(Font? font, int codepoint, float size);
}
