namespace Crease.Content.Levels;

/// <summary>One level's line of <c>levels report</c>: what the proof over every fold order found.</summary>
public sealed class LevelReportRow
{
    public string File { get; set; } = "";

    public string Name { get; set; } = "";

    public int Lines { get; set; }

    /// <summary>Sample-order folds whose flap lands on paper an earlier fold turned.</summary>
    public int Flaps { get; set; }

    /// <summary>Orders a player can tap that end with no line showing.</summary>
    public long CompleteOrders { get; set; }

    public long Accepted { get; set; }

    public long Rejected { get; set; }

    /// <summary>Rejected orders whose picture differs visibly from the sample order's.</summary>
    public long RejectedWithWrongPicture { get; set; }

    /// <summary>Orders that end with lines showing that cannot fold paper.</summary>
    public long DeadEnds { get; set; }

    public double Difficulty { get; set; }

    /// <summary>The finished picture's width in pixels in a 540 x 960 window.</summary>
    public double IconPixels { get; set; }

    /// <summary>Share of the icon the flat sheet shows before any fold, 0 to 1.</summary>
    public double ShownFlat { get; set; }

    /// <summary>Faults the check found in the level.</summary>
    public int Faults { get; set; }
}
