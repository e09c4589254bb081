namespace GameComponents.LevelView;

/// <summary>A fold line of a level file: the indexes of its two end points in the level mesh's vertices.</summary>
public sealed class LevelFileLine
{
    public int IndexPoint1 { get; set; }

    public int IndexPoint2 { get; set; }
}
