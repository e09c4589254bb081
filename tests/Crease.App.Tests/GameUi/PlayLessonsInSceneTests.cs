/*
 * Plays levels through taps and checks what the player is told by the help lines, the hint toasts
 * and the shake after a wrong order. Until and Wait let the game run on between taps, and a tap is
 * made once the paper has reached the expected state. For the wrong order, WrongOrderLevel picks a
 * level and a bad sequence from the shipped files, Fold and FoldTheRest play it, and the times are
 * compared with PaperView's own constant. Lesson, Lines and ShownToast read the outcome from the
 * scene.
 */
using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using GameComponents.HelpText;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>What the game tells a player learning to fold, in its own scene: the help lines while they teach, a wrong order shown long enough to see, and hints that say what they point at.</summary>
public sealed class PlayLessonsInSceneTests : IDisposable
{
    /// <summary>
    /// Shared by both launches of the first test, which is how the second can know what the player
    /// learned in the first.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-lessons-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_help_lines_say_click_and_go_once_the_player_has_folded_and_unfolded_for_good()
    {
        // "Two Flaps", the second level: a flap on each side of the middle.
        var twoFlaps = new SceneOptions { ContentDirectory = "", StartLevel = 1 };
        // The block disposes the first game before the second starts on the same directory.
        using (var first = GameInProcess.Start(_directory, options: twoFlaps))
        {
            first.Until(() => first.PlayingPaper is not null, "the first level taking taps");
            first.Host.Step(1);
            var lesson = Lesson(first);
            Assert.True(lesson.Showing);
            var lines = Lines(first);
            Assert.Equal(["Fold in the right order to complete the picture.", "Click beyond a dashed line to fold the paper.", "Click anywhere else to unfold the last fold."], lines);

            var paper = first.PlayingPaper!;
            // Points are in paper units, which PaperPoint turns into screen positions. This one
            // lies beyond a dashed line, so it folds; (2, 1) further down lies on the middle, so
            // it unfolds.
            first.Tap(first.PaperPoint(new Vector2(0.5f, 1)));
            first.Until(() => paper.FoldCount == 1, "the fold");
            // Waits just past the fold's animation, so the check sees the settled state and the
            // next tap meets a paper at rest.
            first.Wait(PaperView.FoldDuration + 0.1);
            Assert.True(lesson.Showing, "the lines went after a fold alone");
            first.Tap(first.PaperPoint(new Vector2(2, 1)));
            first.Until(() => paper.FoldCount == 0, "the unfold");

            // One fold and one unfold together end the lesson; the check above showed that the
            // fold alone does not.
            Assert.False(lesson.Showing);
            Assert.Empty(Lines(first));
            first.Host.Close();
        }

        using var second = GameInProcess.Start(_directory, options: twoFlaps);
        second.Until(() => second.PlayingPaper is not null, "the level again");
        second.Host.Step(1);
        Assert.False(Lesson(second).Showing, "the lines came back on the next launch");
    }

    [Fact]
    public void Past_the_first_levels_no_help_line_shows_and_the_paper_takes_their_room()
    {
        // StartLevel counts from zero, so this is the sixth level. The directory is new, so the
        // lines are absent because of the level and not because they were learned.
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = 5 });
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        game.Host.Step(2);

        Assert.False(Lesson(game).Showing);
        Assert.Empty(Lines(game));
    }

    [Fact]
    public void A_wrong_order_stays_in_sight_for_over_a_second_unless_a_click_skips_it_and_the_hint_then_says_to_unfold()
    {
        var (levelIndex, wrongOrder) = WrongOrderLevel();
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = levelIndex });
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        game.Host.Step(1);
        var paper = game.PlayingPaper!;
        // Null means no shake yet; the listener stores the game time when one comes.
        double? wrongAt = null;
        paper.onWrongOrder.AddListener(() => wrongAt = Time.GameTime);

        game.Scene.Aids.Hint.RequestHint();
        Assert.Equal("Hint: fold along the glowing line next.", ShownToast(game));
        // The first toast must be gone, or the next check could read its text.
        game.Until(() => ShownToast(game) is null, "the hint's toast hiding");

        // The first tap folds the line that should have waited, so the order is already lost and
        // the hint must point back.
        Fold(game, paper, wrongOrder[0], 1);
        game.Until(() => paper.IsWaitingForTap, "the paper at rest");
        game.Scene.Aids.Hint.RequestHint();
        Assert.Equal("Hint: that fold leads nowhere. Click the glowing spot to unfold it.", ShownToast(game));

        var foldedAt = FoldTheRest(game, paper, wrongOrder);
        game.Until(() => wrongAt is not null, "the wrong order's shake", 300);
        // The hold is measured in game time, with a small allowance either side of the constant.
        Assert.InRange(wrongAt!.Value - foldedAt, PaperView.WrongOrderHoldSeconds - 0.1, PaperView.WrongOrderHoldSeconds + 0.2);
        game.Until(() => paper.FoldCount == 0 && paper.IsWaitingForTap, "the paper unfolded");

        // Cleared so that the wait below reacts to the second shake and not to the first.
        wrongAt = null;
        Fold(game, paper, wrongOrder[0], 1);
        game.Until(() => paper.IsWaitingForTap, "the paper at rest");
        foldedAt = FoldTheRest(game, paper, wrongOrder);
        game.Wait(0.2);
        game.Tap(new Vector2(5, Screen.Height / 2f));
        game.Until(() => wrongAt is not null, "the shake after the click", 30);
        // The lower bound is the 0.2 seconds waited before the click, so a shake that came before
        // it fails; the upper bound shows that the click cut the hold short.
        Assert.InRange(wrongAt!.Value - foldedAt, 0.2, 0.5);
    }

    /// <summary>Folds the taps after the first of <paramref name="order"/>, each once the paper is at rest; the game time the last fold came to rest.</summary>
    private static double FoldTheRest(GameInProcess game, PaperView paper, IReadOnlyList<Vector2> order)
    {
        // Starts at 1 because the caller has made the first fold and waited for rest, which is
        // also why the first pass skips the wait. The fold at index i brings the count to i + 1.
        for (var i = 1; i < order.Count; i++)
        {
            if (i > 1)
                game.Until(() => paper.IsWaitingForTap, "the paper at rest");
            Fold(game, paper, order[i], i + 1);
        }
        // Read as soon as the last fold counts, with no further wait, so the hold is timed from
        // there.
        return Time.GameTime;
    }

    /// <summary>
    /// The first shipped level whose lines all show from the start and one of which must wait for another: its
    /// solution's taps with that line's moved to the front, a wrong order every line of which can be folded.
    /// </summary>
    private static (int LevelIndex, List<Vector2> Taps) WrongOrderLevel()
    {
        // The index found here is passed on as StartLevel, so this ordinal order of file names has
        // to match the game's order of levels.
        var files = Directory.GetFiles(Path.Combine(Crease.Game.Tests.Reliability.ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).ToList();
        for (var index = 0; index < files.Count; index++)
        {
            var level = GameComponents.LevelView.LevelFile.Load(Path.GetFileName(files[index]), File.ReadAllBytes(files[index]), out _);
            // Passes over files that do not load, levels that reveal lines later, and levels with
            // no order condition or fewer than two folds, where no order can be wrong.
            if (level is null || level.ConditionShowLine.Count > 0 || level.ConditionSuccess.Count == 0 || level.SampleSuccessFoldSteps.Length < 2)
                continue;
            var later = level.ConditionSuccess[0].LineIndex;
            var step = Array.IndexOf(level.SampleSuccessFoldSteps, later);
            // IndexOf gives -1 when the solution lacks the line and 0 when it is already first;
            // moving it would change nothing.
            if (step <= 0)
                continue;
            var taps = level.SampleTapPoints.Select(t => new Vector2(t[0], t[1])).ToList();
            var first = taps[step];
            taps.RemoveAt(step);
            taps.Insert(0, first);
            return (index, taps);
        }
        // Throws, so that the test cannot pass without having tried a wrong order.
        throw new InvalidOperationException("No shipped level has a line that must wait for another.");
    }

    /// <summary>Taps <paramref name="tap"/> on the paper and waits until the fold has come to rest (when it counts).</summary>
    private static void Fold(GameInProcess game, PaperView paper, Vector2 tap, int folds)
    {
        game.Tap(game.PaperPoint(tap));
        game.Until(() => paper.FoldCount == folds, $"fold {folds}");
    }

    private static HelpLinesLesson Lesson(GameInProcess game) => game.Find("Help Text").SceneObject.GetComponent<HelpLinesLesson>()!;

    /// <summary>
    /// Filtering on the name prefix keeps other labels under the same root out of the exact
    /// comparison.
    /// </summary>
    private static List<string> Lines(GameInProcess game)
        => [.. game.Find("Help Text").SceneObject.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.Name.StartsWith("help-", StringComparison.Ordinal)).Select(l => l.Text)];

    /// <summary>
    /// Null when no toast is active, which the tests use to tell that one has hidden.
    /// </summary>
    private static string? ShownToast(GameInProcess game)
        => game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>()
            .FirstOrDefault(t => t.SceneObject.ActiveInHierarchy)?.textView?.Text;
}
