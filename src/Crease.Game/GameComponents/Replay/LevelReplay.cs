using GameComponents.LevelView;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace GameComponents.Replay;

/// <summary>Plays a level already won again, without touching the saved progress, and comes back to the saved level after its win.</summary>
/// <remarks>
/// A replayed level is made by the generator with a win path of its own: its win comes here, never to the
/// generator's game-win event, so nothing bound there (the level controller, analytics, the paced ads)
/// hears it and the saved level index stays as it was; the saved level is then created again.
/// </remarks>
public class LevelReplay : Component
{
    public LevelGenerator? levelGenerator;
    public SavedDataIntObject? levelIndex;
    public InterfaceObject<ILevelStore> levelStore = new();

    /// <summary>Raised with the level index when a replay starts.</summary>
    public EditorEvent<int> onReplayStarted = new();

    /// <summary>Raised with the level index when a replayed level is won, before the saved level comes back.</summary>
    public EditorEvent<int> onReplayWon = new();

    /// <summary>Raised when the game is back on the saved level after a replay (won, skipped or left); the level label goes back to the saved number.</summary>
    public EditorEvent onReplayEnded = new();

    private ILevelView? _replayLevel;

    /// <summary>The index of the level being replayed, or -1.</summary>
    public int ReplayingIndex { get; private set; } = -1;

    /// <summary>True while the generator holds a replayed level.</summary>
    public bool IsReplaying => _replayLevel is not null && Exists(levelGenerator) && ReferenceEquals(levelGenerator.CurrentLevel, _replayLevel);

    /// <summary>How many levels the player has won and may replay: those before the saved index, each template once.</summary>
    public int WonLevelCount
    {
        get
        {
            var store = levelStore.Value;
            if (store is null || !Exists(levelIndex))
                return 0;
            // Past its last level the store repeats earlier templates: the list ends at the first repeat.
            var saved = levelIndex.Value;
            var seen = new HashSet<ILevelView>(ReferenceEqualityComparer.Instance);
            var count = 0;
            while (count < saved && store.GetLevel(count) is { } template && seen.Add(template))
                count++;
            return count;
        }
    }

    /// <summary>The template of a won level, for the level list; null outside the won range.</summary>
    public ILevelView? GetWonLevel(int index)
        => index >= 0 && index < WonLevelCount ? levelStore.Value?.GetLevel(index) : null;

    /// <summary>Replaces the current level by a clone of won level <paramref name="index"/>; false when that level was not won yet.</summary>
    public bool Replay(int index)
    {
        var template = GetWonLevel(index);
        if (template is null || !Exists(levelGenerator))
        {
            Log.Warning($"Level {index} cannot be replayed: only the {WonLevelCount} levels won so far can.");
            return false;
        }
        levelGenerator.GenerateLevel(template, OnReplayWon);
        _replayLevel = levelGenerator.CurrentLevel;
        ReplayingIndex = index;
        onReplayStarted.Invoke(index);
        return true;
    }

    /// <summary>Leaves a replay for the saved level, created afresh.</summary>
    public void ReturnToSavedLevel()
    {
        var wasReplaying = ReplayingIndex >= 0;
        _replayLevel = null;
        ReplayingIndex = -1;
        if (Exists(levelGenerator) && Exists(levelIndex))
            levelGenerator.GenerateLevel(levelIndex.Value);
        if (wasReplaying)
            onReplayEnded.Invoke();
    }

    /// <summary>The win of the replayed level: reported, then the saved level comes back.</summary>
    private void OnReplayWon()
    {
        if (!IsReplaying)
            return;
        var won = ReplayingIndex;
        onReplayWon.Invoke(won);
        ReturnToSavedLevel();
    }
}
