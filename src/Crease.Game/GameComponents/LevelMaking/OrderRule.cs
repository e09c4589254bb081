namespace GameComponents.LevelMaking;

/// <summary>One show or success rule of a level description: <see cref="Line"/> comes after <see cref="After"/>.</summary>
public sealed class OrderRule
{
    public int Line { get; set; }

    public List<int> After { get; set; } = [];
}
