namespace Crease.Engine;

/// <summary>Frame times of a run: count, median and 95th percentile.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new(1 << 16);

    /// <summary>Number of frames recorded.</summary>
    public int Count => _milliseconds.Count;

    /// <summary>Records one frame's time.</summary>
    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>The time below which <paramref name="fraction"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (_milliseconds.Count == 0)
            return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>One line for the console.</summary>
    public override string ToString()
        => FormattableString.Invariant($"frames: {Count}, median: {Percentile(0.5):F2} ms, p95: {Percentile(0.95):F2} ms");
}
