using GameComponents.LevelView;
using GameComponents.PlayAids;
using Packs.DataManager;

namespace GameComponents.SkipLevel;

/// <summary>The skip button: asks for a confirmation, and once the rewarded ad is watched moves past the level.</summary>
/// <remarks>
/// The skip applies only to the level that was showing when the player asked: if that level was won or left
/// while the popup was open, the reward skips nothing. Skipping a replayed level (today's puzzle, a made level)
/// returns to the saved level without touching the saved progress.
/// </remarks>
public class SkipLevel : Component
{
    public LevelGenerator? levelGenerator;
    public SavedDataIntObject? levelIndex;
    public Replay.LevelReplay? levelReplay;

    /// <summary>Today's puzzle: skipping it goes back to the saved level, as skipping a replay does.</summary>
    public Daily.DailyPuzzlePlay? dailyPuzzle;

    /// <summary>A made level, a shared code's or a trial: skipping it goes back to the saved level (or the editor) too.</summary>
    public LevelEditor.MadeLevelPlay? madeLevelPlay;
    public PopupSkipLevel? confirmPopup;

    /// <summary>Raised after a skip with the saved index of the level skipped (for analytics).</summary>
    public EditorEvent<int> onLevelSkipped = new();

    private ILevelView? _askedLevel;

    /// <summary>The level the open confirmation is about, or null.</summary>
    public ILevelView? AskedLevel => _askedLevel;

    /// <summary>The button's click: opens the confirmation for the level being played.</summary>
    public void AskSkip()
    {
        var paper = CurrentPaper.Of(levelGenerator);
        if (paper is null || !paper.IsPlaying)
            return;
        _askedLevel = levelGenerator!.CurrentLevel;
        if (Exists(confirmPopup))
        {
            confirmPopup.skipLevel = this;
            confirmPopup.Open();
        }
    }

    /// <summary>The reward of the ad: skips the level the player asked about, if it is still the one being played.</summary>
    public void ConfirmSkip()
    {
        var asked = _askedLevel;
        _askedLevel = null;
        if (asked is null || !Exists(levelGenerator) || !ReferenceEquals(levelGenerator.CurrentLevel, asked))
            return;
        if (Exists(levelReplay) && levelReplay.IsReplaying)
        {
            levelReplay.ReturnToSavedLevel();
            return;
        }
        if (Exists(dailyPuzzle) && dailyPuzzle.IsPlaying)
        {
            dailyPuzzle.ReturnToSavedLevel();
            return;
        }
        if (Exists(madeLevelPlay) && madeLevelPlay.IsPlaying)
        {
            madeLevelPlay.ReturnToSavedLevel();
            return;
        }
        var skipped = Exists(levelIndex) ? levelIndex.Value : 0;
        levelGenerator.NextLevel();
        onLevelSkipped.Invoke(skipped);
    }

    /// <summary>The popup was closed without a reward.</summary>
    public void CancelSkip() => _askedLevel = null;
}
