namespace GameComponents.Popups;

using GameComponents.LevelView;

/// <summary>Holds the popups the game asks for unprompted while the paper of the level in play moves or celebrates its win,
/// so that none comes up over a fold or over the win.</summary>
/// <remarks>It holds from a tap's fold, unfold or shake to the moment the paper waits for the next tap, and from the win
/// until the next level's paper takes taps. A level without a paper, or one that never started, holds nothing.</remarks>
public class PaperMotionHold : Component, Packs.Popup.IPopupRequestHold
{
    public LevelGenerator? levelGenerator;

    /// <inheritdoc/>
    public bool HoldsRequests
    {
        get
        {
            var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
            if (level is null || !Exists(level.SceneObject))
                return false;
            var paper = level.SceneObject.GetComponentInChildren<PaperView.PaperView>();
            if (paper is null)
                return false;
            // A play loop that has ended with folds in force ended at the win: its celebration runs until the level is replaced.
            return paper.IsPlaying ? !paper.IsWaitingForTap : paper.FoldCount > 0;
        }
    }
}
