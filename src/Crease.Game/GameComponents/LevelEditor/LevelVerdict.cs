using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace GameComponents.LevelEditor;

/// <summary>What the proof says of a made level: the built level when it may be shared, the figures the designer sees, and what stops it otherwise.</summary>
/// <param name="Description">The description proven, with the success rules it was proven with.</param>
/// <param name="Level">The built level when nothing stops it, else nothing.</param>
/// <param name="Proof">The proof over every order, when the level folded cleanly enough to run it.</param>
/// <param name="Fault">What stops the level from being shared.</param>
/// <param name="Detail">The level maker's own sentence about the fault, when there is one.</param>
/// <param name="Order">The fold order that shows the fault, when there is one.</param>
public sealed record LevelVerdict(LevelDescription Description, LevelFile? Level, OrderProof? Proof, LevelFaultKind Fault, string? Detail, IReadOnlyList<int>? Order)
{
    /// <summary>True when the level may be shared.</summary>
    public bool Publishable => Fault == LevelFaultKind.None && Level is not null;

    /// <summary>The chance that a player who folds the showing lines at random wins: accepted orders over all, dead ends included.</summary>
    public double GuessChance => Proof is { } p && p.CompleteOrders + p.DeadEnds > 0 ? (double)p.Accepted / (p.CompleteOrders + p.DeadEnds) : 0;

    /// <summary>True when the proof found a complete wrong order whose picture is plainly wrong (the judgement of <c>levels check</c>).</summary>
    public bool WrongIsPlain => Proof is { WrongOrderExample: not null };
}
