using GameComponents.LevelView;

namespace Crease.Content.Levels;

/// <summary>
/// The fold order that the game's fold data derive from the success conditions: repeated passes over the
/// lines in index order, each taking every line whose first success condition is already met.
/// </summary>
public static class SampleOrder
{
    private const int MaxPasses = 500;

    /// <summary>The sample order; lines that can never be ordered are left out.</summary>
    public static List<int> Compute(int lineCount, IReadOnlyList<LevelFileCondition> success)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, lineCount).ToList();
        for (var pass = 0; pass < MaxPasses && remaining.Count > 0; pass++)
        {
            foreach (var line in remaining.ToArray())
            {
                var condition = success.FirstOrDefault(c => c.LineIndex == line);
                if (condition is not null && !condition.RequireFoldedLineIndex.All(result.Contains))
                    continue;
                result.Add(line);
                remaining.Remove(line);
            }
        }
        return result;
    }

    /// <summary>The game's success test: every folded line's first success condition was met when it was folded.</summary>
    public static bool IsSuccess(IReadOnlyList<int> foldSteps, IReadOnlyList<LevelFileCondition> success)
    {
        var folded = new List<int>();
        foreach (var line in foldSteps)
        {
            var condition = success.FirstOrDefault(c => c.LineIndex == line);
            if (condition is not null && !condition.RequireFoldedLineIndex.All(folded.Contains))
                return false;
            folded.Add(line);
        }
        return true;
    }
}
