namespace Crease.Engine;

/// <summary>Frame times of a run: count, median and 95th percentile.</summary>
/// <remarks>
/// A run may last for days, so the times are not kept one by one but counted in a fixed table: whole
/// microseconds up to about a millisecond, then 512 steps for each doubling, so a percentile is within a
/// fifth of a percent of the exact one and the table stays at about 110 KB however long the run.
/// </remarks>
public sealed class FrameStats
{
    /// <summary>Below this many microseconds each microsecond has a count of its own.</summary>
    private const int ExactMicroseconds = 1024;

    /// <summary>Steps for each doubling above <see cref="ExactMicroseconds"/>.</summary>
    private const int StepsPerDoubling = ExactMicroseconds / 2;

    /// <summary>Longer frames (a stop in a debugger, a machine put to sleep) count as this long: about 19 hours.</summary>
    private const long MaxMicroseconds = (1L << 36) - 1;

    private const int Doublings = 36 - 10;

    private readonly long[] _counts = new long[ExactMicroseconds + Doublings * StepsPerDoubling];

    /// <summary>Number of frames recorded.</summary>
    public long Count { get; private set; }

    /// <summary>Records one frame's time.</summary>
    public void Add(double milliseconds)
    {
        var microseconds = milliseconds > 0 ? (long)Math.Min(Math.Round(milliseconds * 1000.0), MaxMicroseconds) : 0;
        _counts[Slot(microseconds)]++;
        Count++;
    }

    /// <summary>The time below which <paramref name="fraction"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
            return 0;
        var rank = Math.Clamp((long)Math.Ceiling(fraction * Count), 1, Count);
        var seen = 0L;
        for (var slot = 0; slot < _counts.Length; slot++)
        {
            seen += _counts[slot];
            if (seen >= rank)
                return Middle(slot) / 1000.0;
        }
        return MaxMicroseconds / 1000.0;
    }

    /// <summary>One line for the console.</summary>
    public override string ToString()
        => FormattableString.Invariant($"frames: {Count}, median: {Percentile(0.5):F2} ms, p95: {Percentile(0.95):F2} ms");

    private static int Slot(long microseconds)
    {
        if (microseconds < ExactMicroseconds)
            return (int)microseconds;
        // Shift the value down until it lies in [512, 1024): the shift picks the doubling, what is left the step.
        var shift = 63 - (int)long.LeadingZeroCount(microseconds) - 9;
        var step = (int)(microseconds >> shift) - StepsPerDoubling;
        return ExactMicroseconds + (shift - 1) * StepsPerDoubling + step;
    }

    /// <summary>The middle of the times that fall in <paramref name="slot"/>, in microseconds.</summary>
    private static double Middle(int slot)
    {
        if (slot < ExactMicroseconds)
            return slot;
        var shift = (slot - ExactMicroseconds) / StepsPerDoubling + 1;
        var step = (slot - ExactMicroseconds) % StepsPerDoubling + StepsPerDoubling;
        var low = (long)step << shift;
        return low + ((1L << shift) - 1) / 2.0;
    }
}
