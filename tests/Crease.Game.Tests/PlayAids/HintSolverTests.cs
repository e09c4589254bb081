/*
 * Checks which hint HintSolver gives for a list of fold conditions and the folds made so far. Data
 * and Condition turn short texts into fold data, so each case fits on one line and needs no mesh
 * or paper. One test compares single answers with a table, and the other obeys the hints from bad
 * positions until the level is won. Folded lines are listed oldest first, and that order decides
 * whether a position can still win.
 */
using Crease.Engine.Headless;
using GameComponents.Hint;
using GameComponents.PaperView;

namespace Crease.Game.Tests.PlayAids;

public sealed class HintSolverTests
{
    /// <summary>Fold data of <paramref name="lines"/> lines with conditions written "line:required,required".</summary>
    private static ListFoldLineData Data(int lines, string[] show, string[] success)
    {
        var data = new ListFoldLineData();
        for (var i = 0; i < lines; i++)
            data.allSplitLines.Add(new SplitLineData(2 * i, (2 * i) + 1));
        data.conditionShowLine.AddRange(show.Select(Condition));
        data.conditionSuccess.AddRange(success.Select(Condition));
        return data;
    }

    private static ListFoldLineData.ConditionForLineIndex Condition(string text)
    {
        var parts = text.Split(':');
        return new ListFoldLineData.ConditionForLineIndex
        {
            lineIndex = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            requireFoldedLineIndex = parts[1].Length == 0 ? [] : [.. parts[1].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture))],
        };
    }

    /// <summary>
    /// Each row holds a name, the line count, the show and success conditions, the folds made and
    /// the expected answer. For a deep dead end the answer is a single Unfold: with "0:2" and [0,
    /// 1], taking back 1 leaves [0], which still has 0 before 2, so the next hint is to unfold
    /// again.
    /// </summary>
    public static TheoryData<string, int, string[], string[], int[], string> Cases => new()
    {
        // Two lines, line 1 after line 0.
        { "start of an order", 2, [], ["1:0"], [], "Fold 0" },
        { "its next step", 2, [], ["1:0"], [0], "Fold 1" },
        { "dead end: line 1 folded before line 0", 2, [], ["1:0"], [1], "Unfold" },
        { "every line folded", 2, [], ["1:0"], [0, 1], "None" },
        // The sample order of 0 after 2 is [1, 2, 0]: the hint follows it, not the lowest showing line.
        { "sample order first", 3, [], ["0:2"], [], "Fold 1" },
        { "off the sample order but still winnable", 3, [], ["0:2"], [2], "Fold 1" },
        { "dead end two folds deep", 3, [], ["0:2"], [0, 1], "Unfold" },
        // Line 1 shows only after line 0; line 2 must follow line 1.
        { "only line 0 and 2 show", 3, ["1:0"], ["2:1"], [], "Fold 0" },
        { "the line that showed", 3, ["1:0"], ["2:1"], [0], "Fold 1" },
        { "line 2 too early", 3, ["1:0"], ["2:1"], [2], "Unfold" },
        // A line that requires itself: no order wins, and flat paper has nothing to unfold.
        { "unwinnable level on flat paper", 2, [], ["0:0"], [], "None" },
        { "unwinnable level once folded", 2, [], ["0:0"], [1], "Unfold" },
        { "no lines", 0, [], [], [], "None" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hint_is_the_next_fold_of_a_winning_order_or_an_unfold_when_none_is_left(
        string name, int lines, string[] show, string[] success, int[] folded, string expected)
    {
        using var host = new HeadlessHost();
        var data = Data(lines, show, success);

        // The sample order comes from the same data, so the solver gets the order that this level
        // itself would give.
        var choice = HintSolver.Choose(data, folded, data.GetSampleSuccessFoldSteps());

        // A fold reads "Fold 1", with its line; the other kinds read as their plain names.
        var text = choice.Kind == HintKind.Fold ? $"Fold {choice.LineIndex}" : choice.Kind.ToString();
        // Assert.True is used for its message, which names the failing case.
        Assert.True(expected == text, $"{name}: expected {expected}, got {text}");
    }

    [Fact]
    public void Following_the_hints_from_any_dead_end_wins_the_level()
    {
        using var host = new HeadlessHost();
        var data = Data(5, ["3:0", "4:3"], ["1:0", "2:1", "4:2"]);
        var sample = data.GetSampleSuccessFoldSteps();
        // Each start breaks a success condition: 2 without 1, 1 without 0, 4 without 2, and 1
        // without 0 again.
        foreach (var start in new[] { new[] { 2 }, [3, 1], [0, 4], [1] })
        {
            var folds = new List<int>(start);
            // Two unfolds and five folds are the most that a direct way out needs; the limit of 20
            // ends the loop if the hints go round in circles.
            for (var step = 0; step < 20; step++)
            {
                var choice = HintSolver.Choose(data, folds, sample);
                if (choice.Kind == HintKind.None)
                    break;
                if (choice.Kind == HintKind.Unfold)
                    folds.RemoveAt(folds.Count - 1);
                else
                    folds.Add(choice.LineIndex);
            }
            // All five lines must be folded, so a None that comes too early fails here.
            Assert.Equal(5, folds.Count);
            Assert.True(data.CheckCompletedFoldStep(folds), $"from [{string.Join(", ", start)}] the hints led to [{string.Join(", ", folds)}]");
        }
    }
}
