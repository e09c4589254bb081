/*
 * Checks the rules that decide when a fold line may show and whether an order of folds solves a
 * level. ListFoldLineData keeps the split lines and two separate lists of conditions, one for
 * showing and one for success, each naming the lines that must be folded first. The tests build
 * their data with Lines, ask for a verdict, a sample order or a single condition, and read
 * reported errors from a log sink that is attached for the length of each test.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;
using Condition = GameComponents.PaperView.ListFoldLineData.ConditionForLineIndex;
using EngineLog = Crease.Engine.Log;

namespace Crease.Game.Tests.Paper;

public sealed class FoldLineDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public FoldLineDataTests() => EngineLog.AddSink(_log);

    public void Dispose()
    {
        // The log is shared by the whole process, so a sink left attached would go on collecting
        // messages from later tests.
        EngineLog.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>Three lines; line 0 must come after 2, line 2 after 1.</summary>
    private static ListFoldLineData Chain() => Lines(3, success: [(0, [2]), (2, [1])]);

    /// <summary>
    /// Each fold is checked against the folds before it: 2, 1, 0 fails because 2 comes before 1,
    /// and 1, 0, 2 because 0 comes before 2. Lines not yet folded are not held against the player,
    /// so an empty list passes, and a repeated line does no harm.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 0 }, true)]
    [InlineData(new[] { 2, 1, 0 }, false)]
    [InlineData(new[] { 1, 0, 2 }, false)]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 1, 1, 2, 0 }, true)]
    public void The_success_test_looks_at_order_only(int[] steps, bool success)
        => Assert.Equal(success, Chain().CheckCompletedFoldStep([.. steps]));

    [Fact]
    public void The_sample_order_takes_lines_in_passes_counting_lines_taken_earlier_in_the_same_pass()
    {
        // The first pass skips 0, takes 1 and then 2, whose requirement was met a moment before;
        // the second pass takes 0.
        Assert.Equal([1, 2, 0], Chain().GetSampleSuccessFoldSteps());
        Assert.Empty(_log.Messages);
    }

    [Theory]
    [InlineData("a line that requires itself")]
    [InlineData("a cycle")]
    [InlineData("a line no one has")]
    public void Conditions_that_can_never_be_met_leave_their_lines_out_of_the_sample_with_one_error(string kind)
    {
        var data = kind switch
        {
            "a line that requires itself" => Lines(4, success: [(1, [1])]),
            "a cycle" => Lines(4, success: [(1, [3]), (3, [1])]),
            _ => Lines(4, success: [(1, [9])]),
        };
        var sample = data.GetSampleSuccessFoldSteps();

        Assert.DoesNotContain(1, sample);
        Assert.Contains(0, sample);
        Assert.Contains(2, sample);
        Assert.Equal(["Cannot Calculate Sample Fold Steps!"], _log.Messages);
        Assert.False(data.CheckCompletedFoldStep([0, 1, 2, 3]));
    }

    [Fact]
    public void Only_the_first_condition_for_a_line_counts_and_requirements_are_sets()
    {
        var data = Lines(4, success: [(3, [2, 2]), (3, [0, 1])]);

        Assert.True(data.CheckCompletedFoldStep([2, 3]));
        Assert.False(data.CheckCompletedFoldStep([0, 1, 3]));
        Assert.True(new Condition { requireFoldedLineIndex = [2, 0] }.CheckPassedCondition([0, 1, 2]));
        Assert.True(new Condition().CheckPassedCondition([]));
    }

    [Fact]
    public void Lookups_hand_out_copies_that_cannot_change_the_level()
    {
        var data = Lines(3, show: [(1, [0])]);

        data.AllSplitLines.Clear();
        var condition = data.GetConditionToShowLine(1)!;
        condition.requireFoldedLineIndex.Add(2);
        condition.lineIndex = 2;

        Assert.Equal(3, data.AllSplitLines.Count);
        Assert.Equal([0], data.GetConditionToShowLine(1)!.requireFoldedLineIndex);
        Assert.Null(data.GetConditionToShowLine(2));
        Assert.Null(data.GetConditionToCompletedLine(1));
    }

    [Fact]
    public void A_lookup_out_of_range_logs_and_still_looks()
    {
        // The condition sits at -1, outside the range, so the lookup must both log the index and
        // return it. Index 3 logs as well but has nothing to find.
        var data = Lines(3, show: [(-1, [2])]);

        Assert.Equal([2], data.GetConditionToShowLine(-1)!.requireFoldedLineIndex);
        Assert.Null(data.GetConditionToShowLine(3));
        Assert.Equal(
            ["Cannot Get Condition For FoldLine Index: -1 TotalLineCount:3!", "Cannot Get Condition For FoldLine Index: 3 TotalLineCount:3!"],
            _log.Messages);
    }

    [Fact]
    public void Split_lines_compare_their_end_points_in_order()
    {
        Assert.Equal(399, new SplitLineData(1, 2).GetHashCode());
        Assert.NotEqual(new SplitLineData(1, 2), new SplitLineData(2, 1));
        Assert.Equal(new SplitLineData(1, 2), new SplitLineData(1, 2));
    }

    /// <summary>
    /// Line i joins vertexes i and i + 1. A list left out means no conditions, and those given keep
    /// their order, which matters because the first one for a line wins.
    /// </summary>
    internal static ListFoldLineData Lines(int count, (int Line, int[] Requires)[]? show = null, (int Line, int[] Requires)[]? success = null)
    {
        var data = new ListFoldLineData();
        for (var i = 0; i < count; i++)
            data.allSplitLines.Add(new SplitLineData(i, i + 1));
        foreach (var (line, requires) in show ?? [])
            data.conditionShowLine.Add(new Condition { lineIndex = line, requireFoldedLineIndex = [.. requires] });
        foreach (var (line, requires) in success ?? [])
            data.conditionSuccess.Add(new Condition { lineIndex = line, requireFoldedLineIndex = [.. requires] });
        return data;
    }
}
