namespace GameComponents.LevelEditor;

/// <summary>What the made-levels file holds.</summary>
public sealed class MadeLevelsFile
{
    public List<MadeLevelEntry> Levels { get; set; } = [];
}
