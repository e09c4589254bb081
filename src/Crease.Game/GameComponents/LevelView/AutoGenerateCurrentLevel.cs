using Packs.DataManager;

namespace GameComponents.LevelView;

/// <summary>Creates the saved level afresh each time it is enabled.</summary>
public class AutoGenerateCurrentLevel : Component
{
    public SavedDataIntObject? levelIndex;
    public LevelGenerator? levelGenerator;

    protected override void OnEnable()
    {
        if (Exists(levelGenerator) && Exists(levelIndex))
            levelGenerator.GenerateLevel(levelIndex.Value);
    }
}
