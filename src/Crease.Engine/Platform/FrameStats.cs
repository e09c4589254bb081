using HdrHistogram;

namespace Crease.Engine;

/// <summary>Frame times of a run: count, median and 95th percentile.</summary>
/// <remarks>
/// A run may last for days, so the times are not kept one by one but counted in a fixed histogram of whole
/// microseconds with three significant digits: a percentile is within a tenth of a percent of the exact one,
/// and the table keeps its size however long the run.
/// </remarks>
public sealed class FrameStats
{
    /// <summary>Longer frames (a stop in a debugger, a machine put to sleep) count as this long.</summary>
    private static readonly long _maxMicroseconds = (long)TimeSpan.FromDays(1).TotalMicroseconds;

    private readonly LongHistogram _histogram = new(_maxMicroseconds, 3);

    /// <summary>Number of frames recorded.</summary>
    public long Count => _histogram.TotalCount;

    /// <summary>Records one frame's time; a time below zero, or not a number, counts as zero.</summary>
    public void Add(double milliseconds)
    {
        var microseconds = milliseconds > 0 ? (long)Math.Min(Math.Round(milliseconds * 1000.0), _maxMicroseconds) : 0;
        _histogram.RecordValue(microseconds);
    }

    /// <summary>The time below which <paramref name="fraction"/> of the frames fall.</summary>
    public double Percentile(double fraction)
        => Count == 0 ? 0 : Math.Min(_histogram.GetValueAtPercentile(Math.Clamp(fraction, 0, 1) * 100), _maxMicroseconds) / 1000.0;

    /// <summary>One line for the console.</summary>
    public override string ToString()
        => FormattableString.Invariant($"frames: {Count}, median: {Percentile(0.5):F2} ms, p95: {Percentile(0.95):F2} ms");
}
