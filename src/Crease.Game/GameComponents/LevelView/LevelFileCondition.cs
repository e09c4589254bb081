namespace GameComponents.LevelView;

/// <summary>A show or success condition of a level file: the lines that must be folded before line <see cref="LineIndex"/>.</summary>
public sealed class LevelFileCondition
{
    public int LineIndex { get; set; }

    public List<int> RequireFoldedLineIndex { get; set; } = [];
}
