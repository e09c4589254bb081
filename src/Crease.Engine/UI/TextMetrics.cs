namespace Crease.Engine;

/// <summary>The text measurer the calling run's labels lay out with; the backend installs one that knows its fonts.</summary>
public static class TextMetrics
{
    /// <summary>Bumped when the measurer changes, so labels lay out again.</summary>
    internal static int Version => RunContext.Current.MeasurerVersion;

    /// <summary>The measurer in use; an estimate (about half an em per glyph) until a backend sets its own.</summary>
    public static ITextMeasurer Measurer
    {
        get => RunContext.Current.Measurer;
        set => RunContext.Current.Measurer = value;
    }

    /// <summary>Restores the estimate.</summary>
    public static void Reset() => RunContext.Current.Measurer = null!;
}
