/*
 * Plays the shipped level files by doing only what the hint solver says, and checks that this wins
 * them. Each level is played twice: from flat paper, and again after a deliberately wrong first
 * fold where the level allows one. Faults are gathered in a list shared by the whole run, so one
 * bad level does not hide the others.
 */
using GameComponents.Hint;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GameComponents.PlayAids;

namespace Crease.Game.Tests.PlayAids;

public sealed class ShippedLevelHintTests
{
    /// <summary>
    /// Ordinal order keeps the level indexes the same on every machine.
    /// </summary>
    private static List<LevelFile> ShippedLevels() =>
        [.. Directory.GetFiles(Content.ContentFixture.Paths.Levels, "*.json").Order(StringComparer.Ordinal)
            .Select(f => LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)!)];

    private static HintChoice Hint(PaperView paper)
        => HintSolver.Choose(paper.ListFoldLineData!, paper.FoldedLines, paper.ListFoldLineData!.GetSampleSuccessFoldSteps());

    /// <summary>Taps where the hint says, until the level is won or the hints run out; false when a hinted fold had no tap point.</summary>
    private static bool FollowHints(AidsRig rig, string name, List<string> faults)
    {
        var paper = rig.Paper;
        // The bound stops hints that fold and unfold in a circle: a level with 4 lines gets at
        // most 3 * 4 + 3 = 15 taps.
        for (var step = 0; step < (3 * paper.ListFoldLineData!.allSplitLines.Count) + 3 && paper.IsPlaying; step++)
        {
            var choice = Hint(paper);
            if (choice.Kind == HintKind.None)
                break;
            // An unfold hint is followed by tapping the icon centre. For a fold hint TryFind
            // replaces this point.
            var point = paper.IconCenter;
            if (choice.Kind == HintKind.Fold && !FoldTapPoint.TryFind(paper, choice.LineIndex, out point))
            {
                faults.Add($"{name}: no tap point for line {choice.LineIndex}");
                return false;
            }
            var before = paper.FoldCount;
            rig.TapAndSettle(point.X, point.Y);
            var expected = choice.Kind == HintKind.Fold ? before + 1 : before - 1;
            // A fold must add one to the count and an unfold must take one away. A tap that ends
            // the level is exempt.
            if (paper.FoldCount != expected && paper.IsPlaying)
            {
                faults.Add($"{name}: the hint {choice} changed the folds from {before} to {paper.FoldCount}");
                return false;
            }
        }
        if (paper.IsPlaying)
            faults.Add($"{name}: the hints did not win the level");
        return !paper.IsPlaying;
    }

    private static bool IsDeadEnd(LevelFile level, IReadOnlyList<int> folded)
    {
        // Rebuilds the folds on a separate state, in the order they were made, so the paper on
        // screen is not touched.
        var state = new PaperFoldState(level.GetPositions(), level.GetUvs(), level.Triangles, level.GetTilingAndOffset(), level.ToFoldLineData(), 0.01f);
        foreach (var line in folded)
            state.Fold(line);
        return state.IsDeadEnd();
    }

    [Fact]
    public void Tapping_where_the_hints_point_wins_every_shipped_level_also_after_a_wrong_first_fold()
    {
        var files = ShippedLevels();
        using var rig = new AidsRig(files);
        var faults = new List<string>();
        var recovered = 0;
        for (var i = 0; i < files.Count; i++)
        {
            rig.Generator.GenerateLevel(i);
            rig.Host.Step();
            FollowHints(rig, files[i].Name, faults);

            // A wrong first fold: a showing line whose success condition is not met on flat paper.
            rig.Generator.GenerateLevel(i);
            rig.Host.Step();
            var paper = rig.Paper;
            var data = paper.ListFoldLineData!;
            // A line without a condition is never wrong. The result is -1 when every showing line
            // may go first.
            var wrong = paper.ShowingLines.FirstOrDefault(l => data.GetConditionToCompletedLine(l) is { } c && !c.CheckPassedCondition([]), -1);
            if (wrong < 0 || paper.ShowingLines.Count < 2 || !FoldTapPoint.TryFind(paper, wrong, out var tap))
                continue;
            rig.TapAndSettle(tap.X, tap.Y);
            // The wrong fold may itself end the level or leave no line showing, and then there is
            // nothing to recover from.
            if (!paper.IsPlaying || paper.ShowingLines.Count == 0)
                continue;
            if (IsDeadEnd(files[i], paper.FoldedLines))
            {
                // No showing line can fold paper any more: the play loop shakes and unfolds by itself.
                for (var frame = 0; frame < 600 && paper.FoldCount > 0; frame++)
                    rig.Host.Step();
                Assert.Equal(0, paper.FoldCount);
                rig.Host.Step();
            }
            else
            {
                Assert.Equal(HintChoice.Unfold, Hint(paper));
            }
            if (FollowHints(rig, files[i].Name + " after a wrong fold", faults))
                recovered++;
        }
        Assert.Empty(faults);
        // Levels without a usable wrong fold are passed over, so this minimum keeps the recovery
        // half from passing without testing anything.
        Assert.True(recovered >= 3, $"{recovered} levels were won again after a wrong first fold");
    }
}
