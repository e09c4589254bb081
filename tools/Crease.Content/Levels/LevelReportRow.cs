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

    /// <summary>Success rules, one per pair of lines a condition orders.</summary>
    public int Rules { get; set; }

    /// <summary>The shape of the order the rules ask for, free lines and show conditions set aside (<c>LevelAnalysis.ShapeOf</c>).</summary>
    public string Structure { get; set; } = "";

    /// <summary>Lines that fold a flap showing none of the picture and that no rule names.</summary>
    public int Chores { get; set; }

    /// <summary>The chance that a complete order picked at random wins, 0 to 1.</summary>
    public double GuessChance { get; set; }

    /// <summary>The rules of thumb that win the level: "reading order", "biggest flap first", "smallest flap first".</summary>
    public List<string> Heuristics { get; set; } = [];

    /// <summary>The least share of the ink in which an order with one rule's two lines swapped differs from the sample's; nothing when no such order folds to the end.</summary>
    public double? SwapDifference { get; set; }

    /// <summary>The swapped order behind <see cref="SwapDifference"/>.</summary>
    public List<int>? SwapOrder { get; set; }

    /// <summary>Faults the check found in the level.</summary>
    public int Faults { get; set; }
}
