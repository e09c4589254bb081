using Packs.DataManager;
using Packs.InterfaceObject;

namespace GameComponents.LevelView;

/// <summary>Creates the level of the saved index under itself, replacing the one before, and reports its win.</summary>
public class LevelGenerator : Component
{
    public InterfaceObject<ILevelStore> levelStore = new();
    public SavedDataIntObject? levelIndex;
    public LevelGeneratorEvent? levelGeneratorEvent;

    /// <summary>The level in the scene, or null before the first one.</summary>
    public virtual ILevelView? CurrentLevel { get; private set; }

    private ILevelStore? LevelStore => levelStore.Value;

    private int SavedIndex => Exists(levelIndex) ? levelIndex.Value : 0;

    protected override void OnEnable()
    {
        if (Exists(levelGeneratorEvent))
            levelGeneratorEvent.Instance = this;
    }

    /// <summary>Creates the level for <paramref name="targetLevelIndex"/>.</summary>
    public virtual void GenerateLevel(int targetLevelIndex)
    {
        var template = LevelStore?.GetLevel(targetLevelIndex);
        if (template is not null)
            GenerateLevel(template);
    }

    /// <summary>Destroys the current level and creates a clone of <paramref name="template"/> under the generator; its win is the saved level's win.</summary>
    public virtual void GenerateLevel(ILevelView template) => GenerateLevel(template, OnGameWin);

    /// <summary>Destroys the current level and creates a clone of <paramref name="template"/> whose win calls <paramref name="onWin"/> instead of raising the game-win event.</summary>
    /// <remarks>For a level played outside the saved progress (a replay): its win must not reach what the saved level's win moves on.</remarks>
    public virtual void GenerateLevel(ILevelView template, Action onWin)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(onWin);
        DestroyCurrentLevel();
        var clone = Instantiate(template.SceneObject, Transform);
        clone.Transform.LocalScale = System.Numerics.Vector3.One;
        clone.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        CurrentLevel = clone.GetComponent<ILevelView>();
        CurrentLevel?.Setup(onWin);
    }

    /// <summary>Adds one to the saved index (stopping at the largest index) and creates that level.</summary>
    public virtual void NextLevel()
    {
        if (!Exists(levelIndex))
            return;
        levelIndex.AddInt(1);
        GenerateLevel(levelIndex.Value);
    }

    /// <summary>Takes one from the saved index (never below 0) and creates that level.</summary>
    public virtual void PreviousLevel()
    {
        if (!Exists(levelIndex))
            return;
        levelIndex.Value = Math.Max(0, levelIndex.Value - 1);
        GenerateLevel(levelIndex.Value);
    }

    private void DestroyCurrentLevel()
    {
        if (CurrentLevel is null)
            return;
        CurrentLevel.Clean();
        Destroy(CurrentLevel.SceneObject);
    }

    private void OnGameWin()
    {
        if (Exists(levelGeneratorEvent))
            levelGeneratorEvent.TriggerOnGameWin(SavedIndex);
    }
}
