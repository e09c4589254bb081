namespace Crease.Engine;

/// <summary>The text measurer the calling run's labels lay out with; the backend installs one that knows its fonts.</summary>
public static class TextMetrics
{
    /// <summary>Bumped when the measurer changes, so labels lay out again.</summary>
    internal static int Version => RunContext.Current.MeasurerVersion;

    /// <summary>The measurer the host gave the calling run (<see cref="RunContext.Measurer"/>); an estimate (about half an em per glyph) until then.</summary>
    public static ITextMeasurer Measurer => RunContext.Current.Measurer;
}
