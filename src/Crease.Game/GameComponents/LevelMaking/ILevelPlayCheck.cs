using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Plays a level through the game's own play loop (a headless host, the paper view, taps at the level's
/// sample tap points) and reports what went wrong; the content check runs it when one is given.
/// </summary>
public interface ILevelPlayCheck
{
    /// <summary>The faults found while tapping the sample order; empty when the level was won.</summary>
    IEnumerable<string> Play(LevelFile level);
}
