namespace GameComponents.LevelView;

/// <summary>The channel of the level generator: its instance slot and the game-win event.</summary>
public class LevelGeneratorEvent : SharedAsset
{
    /// <summary>The game-win event, with the saved index of the won level.</summary>
    public EditorEvent<int> onGameWin = new();

    /// <summary>The generator registered last; it may no longer exist.</summary>
    public LevelGenerator? Instance { get; set; }

    /// <summary>Raises the game-win event.</summary>
    public void TriggerOnGameWin(int levelIndex) => onGameWin?.Invoke(levelIndex);
}
