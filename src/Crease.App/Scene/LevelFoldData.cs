/*
 * Copies a level file's split lines and its show and success conditions into new fold data,
 * keeping their order because conditions refer to lines by index.
 */
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.App.Scene;

/// <summary>Turns a level file's lines and conditions into the paper's fold data.</summary>
internal static class LevelFoldData
{
    /// <summary>
    /// A null list in the file throws here; an empty one gives an empty list.
    /// </summary>
    public static ListFoldLineData ToFoldData(this LevelFile file) => new()
    {
        allSplitLines = [.. file.AllSplitLines.Select(l => new SplitLineData(l.IndexPoint1, l.IndexPoint2))],
        conditionShowLine = [.. file.ConditionShowLine.Select(Condition)],
        conditionSuccess = [.. file.ConditionSuccess.Select(Condition)],
    };

    /// <summary>
    /// The spread makes a new collection, so the fold data doesn't share the file's index list.
    /// </summary>
    private static ListFoldLineData.ConditionForLineIndex Condition(LevelFileCondition c)
        => new() { lineIndex = c.LineIndex, requireFoldedLineIndex = [.. c.RequireFoldedLineIndex] };
}
