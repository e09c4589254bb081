using GameComponents.PaperView;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// The game's own order rules (<see cref="ListFoldLineData"/>) asked about conditions that have no level file
/// yet: the sample order the success conditions give, and the success test.
/// </summary>
public static class SampleOrder
{
    /// <summary>The sample order; lines that can never be ordered are left out.</summary>
    public static List<int> Compute(int lineCount, IReadOnlyList<LevelFileCondition> success)
        => Rules(lineCount, success).GetSampleSuccessFoldSteps();

    /// <summary>The game's success test: every folded line's first success condition was met when it was folded.</summary>
    public static bool IsSuccess(IReadOnlyList<int> foldSteps, IReadOnlyList<LevelFileCondition> success)
    {
        ArgumentNullException.ThrowIfNull(foldSteps);
        // The test only looks up the folded lines' own conditions.
        return Rules(foldSteps.Count == 0 ? 0 : foldSteps.Max() + 1, success).CheckCompletedFoldStep([.. foldSteps]);
    }

    private static ListFoldLineData Rules(int lineCount, IReadOnlyList<LevelFileCondition>? success) => new()
    {
        // Only the count of lines matters to the order rules, not where they lie.
        allSplitLines = [.. Enumerable.Repeat(new SplitLineData(0, 0), lineCount)],
        conditionSuccess = [.. (success ?? []).Select(c => new ListFoldLineData.ConditionForLineIndex { lineIndex = c.LineIndex, requireFoldedLineIndex = [.. c.RequireFoldedLineIndex] })],
    };
}
