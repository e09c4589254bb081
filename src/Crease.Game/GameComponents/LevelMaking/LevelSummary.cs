namespace GameComponents.LevelMaking;

/// <summary>What the rules over a set of levels need of one level: its file, order structure, the chance that guessing wins, the rules of thumb that win it, and its score.</summary>
public sealed record LevelSummary(string File, string Structure, double GuessChance, IReadOnlyList<string> Heuristics, double Score)
{
    /// <summary>The summary of a level from its analysis and proof.</summary>
    public static LevelSummary Of(string file, LevelAnalysis analysis, OrderProof proof)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        ArgumentNullException.ThrowIfNull(proof);
        return new LevelSummary(file, analysis.Structure, analysis.GuessChance, analysis.WinningHeuristics, proof.Difficulty);
    }
}
