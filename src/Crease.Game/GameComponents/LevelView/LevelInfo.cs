using System.Numerics;

namespace GameComponents.LevelView;

/// <summary>What a level's content says about it beyond its paper: its name, its file, and a tap for each step of one solution.</summary>
public class LevelInfo : Component
{
    public string levelName = "";
    public string fileName = "";

    /// <summary>The help text shown the first time the player reaches the level, by name; empty for none.</summary>
    public string teach = "";

    /// <summary>For each fold of the sample solution, a paper-local point whose tap folds it.</summary>
    public Vector2[] solutionTaps = [];
}
