namespace GameComponents.LevelMaking;

/// <summary>
/// A hand-written level, the form kept in <c>content/levels/src/</c>: the paper's outline, its fold lines, the
/// order rules and the icon. <see cref="LevelBuilder"/> turns it into a level file.
/// </summary>
public sealed class LevelDescription
{
    /// <summary>Short name of the level.</summary>
    public string Name { get; set; } = "";

    /// <summary>Icon file name in <c>content/icons/</c>.</summary>
    public string Icon { get; set; } = "";

    /// <summary>Corners (x, y) of the paper's outline, in order round the sheet.</summary>
    public double[][] Paper { get; set; } = [];

    /// <summary>
    /// The area (x0, y0, x1, y1) that the icon fills once the paper is folded in the right order; its centre
    /// decides which side of each line stays put.
    /// </summary>
    public double[] IconArea { get; set; } = [];

    /// <summary>Fold lines as (x1, y1, x2, y2): two points on each line, in line-index order.</summary>
    public double[][] Lines { get; set; } = [];

    /// <summary>Show conditions: a line shows only once the lines it lists are folded.</summary>
    public List<OrderRule> Show { get; set; } = [];

    /// <summary>Success conditions: a line must be folded after the lines it lists.</summary>
    public List<OrderRule> Success { get; set; } = [];

    /// <summary>The help text (a file name in <c>content/texts/</c>, without ".json") shown the first time the player reaches the level.</summary>
    public string? Teach { get; set; }
}
