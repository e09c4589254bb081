namespace GameComponents.LevelView;

/// <summary>Where the level templates come from, in play order.</summary>
public interface ILevelStore
{
    /// <summary>The template to play for a saved level index (0 or more); null when the store holds none.</summary>
    ILevelView? GetLevel(int levelIndex);
}
