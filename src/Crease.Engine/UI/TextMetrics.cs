namespace Crease.Engine;

/// <summary>The text measurer labels lay out with; the backend installs one that knows its fonts.</summary>
public static class TextMetrics
{
    private static ITextMeasurer _measurer = new Estimate();

    /// <summary>Raised when the measurer changes, so labels lay out again.</summary>
    internal static int Version { get; private set; }

    /// <summary>The measurer in use; an estimate (about half an em per glyph) until a backend sets its own.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? new Estimate();
            Version++;
        }
    }

    /// <summary>Restores the estimate.</summary>
    public static void Reset() => Measurer = new Estimate();

    private sealed class Estimate : ITextMeasurer
    {
        public float Advance(Font? font, int codepoint, float size) => codepoint == ' ' ? size * 0.3f : size * 0.5f;
    }
}
