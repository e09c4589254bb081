using GameComponents.LevelView;

namespace GameComponents.PlayAids;

/// <summary>The paper of the level a generator holds now.</summary>
public static class CurrentPaper
{
    /// <summary>The current level's paper view, or null when there is no level or it has no paper.</summary>
    public static PaperView.PaperView? Of(LevelGenerator? generator)
    {
        if (!EngineObject.Exists(generator))
            return null;
        var level = generator.CurrentLevel;
        if (level is null || !EngineObject.Exists(level.SceneObject))
            return null;
        return level.SceneObject.GetComponentInChildren<PaperView.PaperView>(includeInactive: true);
    }
}
