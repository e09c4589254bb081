using System.Globalization;

namespace GameComponents.PaperView;

/// <summary>A level's fold lines with their show and success conditions; authored with the level, never changed in play.</summary>
/// <remarks>
/// A line's index is its position in <see cref="allSplitLines"/>. A line with no condition in a list is not
/// constrained by it; when a list holds several conditions for one line, the first one counts. Lookups hand
/// out copies, so no caller can change what is stored.
/// </remarks>
[Serializable]
public class ListFoldLineData
{
    /// <summary>How many passes <see cref="GetSampleSuccessFoldSteps"/> makes at most before it gives up.</summary>
    public const int MaxSamplePasses = 500;

    public List<SplitLineData> allSplitLines = [];
    public List<ConditionForLineIndex> conditionShowLine = [];
    public List<ConditionForLineIndex> conditionSuccess = [];

    /// <summary>A new list holding a copy of the fold lines, made on every read.</summary>
    public virtual List<SplitLineData> AllSplitLines => [.. allSplitLines];

    /// <summary>A copy of the line's show condition, or null when the line always shows.</summary>
    public virtual ConditionForLineIndex? GetConditionToShowLine(int lineIndex) => GetCondition(lineIndex, conditionShowLine);

    /// <summary>A copy of the line's success condition, or null when the line may be folded at any point.</summary>
    public ConditionForLineIndex? GetConditionToCompletedLine(int lineIndex) => GetCondition(lineIndex, conditionSuccess);

    /// <summary>One fold order that meets every success condition that can be met.</summary>
    /// <remarks>
    /// Lines are taken in passes over the remaining lines in ascending index; a line taken earlier in a pass
    /// already counts for the lines after it. After <see cref="MaxSamplePasses"/> passes the lines that never
    /// passed are left out and an error is logged.
    /// </remarks>
    public virtual List<int> GetSampleSuccessFoldSteps()
    {
        var result = new List<int>(allSplitLines.Count);
        var remaining = new List<int>(allSplitLines.Count);
        for (var i = 0; i < allSplitLines.Count; i++)
            remaining.Add(i);
        var snapshot = new List<int>(remaining.Count);
        for (var pass = 0; pass < MaxSamplePasses && remaining.Count > 0; pass++)
        {
            snapshot.Clear();
            snapshot.AddRange(remaining);
            foreach (var line in snapshot)
            {
                var condition = FindCondition(line, conditionSuccess);
                if (condition is not null && !condition.CheckPassedCondition(result))
                    continue;
                result.Add(line);
                remaining.Remove(line);
            }
        }
        if (remaining.Count > 0)
            Log.Error("Cannot Calculate Sample Fold Steps!");
        return result;
    }

    /// <summary>True when, fold by fold in <paramref name="checkFoldSteps"/> (oldest first), every success condition was met.</summary>
    /// <remarks>Looks at order only: lines missing from the sequence are not required.</remarks>
    public virtual bool CheckCompletedFoldStep(List<int> checkFoldSteps)
    {
        ArgumentNullException.ThrowIfNull(checkFoldSteps);
        var folded = new List<int>(checkFoldSteps.Count);
        foreach (var line in checkFoldSteps)
        {
            var condition = FindCondition(line, conditionSuccess);
            if (condition is not null && !condition.CheckPassedCondition(folded))
                return false;
            folded.Add(line);
        }
        return true;
    }

    private ConditionForLineIndex? GetCondition(int lineIndex, List<ConditionForLineIndex> conditions)
        => FindCondition(lineIndex, conditions)?.Clone();

    /// <summary>The stored condition itself, for this class's own reading; callers outside get <see cref="GetCondition"/>'s copies.</summary>
    private ConditionForLineIndex? FindCondition(int lineIndex, List<ConditionForLineIndex> conditions)
    {
        if (lineIndex < 0 || lineIndex >= allSplitLines.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Cannot Get Condition For FoldLine Index: {0} TotalLineCount:{1}!", lineIndex, allSplitLines.Count));
        }
        if (conditions is null)
            return null;
        foreach (var condition in conditions)
        {
            if (condition is not null && condition.lineIndex == lineIndex)
                return condition;
        }
        return null;
    }

    /// <summary>Which lines must already be folded, for the show or the success of one line.</summary>
    [Serializable]
    public class ConditionForLineIndex
    {
        public int lineIndex;

        /// <summary>The lines that must already be folded; order and repeats do not matter.</summary>
        public List<int> requireFoldedLineIndex = [];

        /// <summary>True when every required line is in <paramref name="foldedLineIndex"/>; an empty requirement always passes.</summary>
        public bool CheckPassedCondition(List<int> foldedLineIndex)
        {
            ArgumentNullException.ThrowIfNull(foldedLineIndex);
            if (requireFoldedLineIndex is null)
                return true;
            foreach (var required in requireFoldedLineIndex)
            {
                if (!foldedLineIndex.Contains(required))
                    return false;
            }
            return true;
        }

        /// <summary>A new, independent copy.</summary>
        public ConditionForLineIndex Clone() => new()
        {
            lineIndex = lineIndex,
            requireFoldedLineIndex = requireFoldedLineIndex is null ? [] : [.. requireFoldedLineIndex],
        };
    }
}
