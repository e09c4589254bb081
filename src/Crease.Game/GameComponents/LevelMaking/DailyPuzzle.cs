using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>A day's puzzle: the description and the checked level, or nothing when every candidate was refused.</summary>
/// <param name="Date">The day.</param>
/// <param name="Description">The accepted candidate's description, with the success rules found for it.</param>
/// <param name="Level">The built and checked level.</param>
/// <param name="Proof">The proof over every order of the level.</param>
/// <param name="Retries">The candidates refused before it, in order.</param>
public sealed record DailyPuzzle(DateOnly Date, LevelDescription? Description, LevelFile? Level, OrderProof? Proof, IReadOnlyList<DailyRetry> Retries)
{
    /// <summary>The seed of the accepted candidate.</summary>
    public ulong Seed { get; init; }
}
