using GameComponents.LevelView;
using GameComponents.PlayAids;

namespace GameComponents.Restart;

/// <summary>The restart button: unfolds every fold of the current level, newest first, through the play loop's own undo.</summary>
public class RestartLevel : Component
{
    public LevelGenerator? levelGenerator;

    /// <summary>Raised when a restart was accepted (there were folds to undo).</summary>
    public EditorEvent onRestart = new();

    /// <summary>Asks the current paper to unfold everything; nothing happens on a flat paper or a won level.</summary>
    public void Restart()
    {
        var paper = CurrentPaper.Of(levelGenerator);
        if (paper is not null && paper.RequestUndoAll())
            onRestart.Invoke();
    }
}
