/*
 * Checks the goal card in the scene the app builds, by comparing screen rectangles and texture
 * objects while levels are generated, folded and replaced. Two tests walk through all stored
 * levels and gather their findings in a list, so one run names every level that fails. The other
 * two follow a single game through the enlarged view and through the daily puzzle. The helpers at
 * the end find the card's picture and the level's icon, and turn the paper's mesh into a screen
 * rectangle.
 */
using System.Numerics;
using System.Text.Json;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Analytics;
using Crease.Services.Ads;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The goal card of the scene the app builds: it shows the picture the current level must make, lies clear of the paper at every window shape, and a click on it enlarges the picture without touching the paper.</summary>
public sealed class GoalCardInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-goal-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_card_shows_each_levels_own_picture_from_the_first_level_on()
    {
        using var game = GameInProcess.Start(_directory);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        game.Scene.Ui.Language.SetEnglish();
        game.Host.Step();
        var goal = game.Scene.Goal;
        Assert.True(goal.Card.SceneObject.ActiveInHierarchy);
        Assert.Contains("Goal", SceneQuery.Texts(goal.Card));
        var thumbnail = Thumbnail(game);
        var problems = new List<string>();
        for (var level = 0; level < game.Scene.Paper.LevelStore.levels.Count; level++)
        {
            // Level 0 is judged as the game itself started it; only the later ones are generated
            // by hand. This covers the card's first fill as well as its updates.
            if (level > 0)
            {
                game.Scene.Paper.LevelGenerator.GenerateLevel(level);
                game.Host.Step();
            }
            // The expected icon comes from the level's file on disk, not from the scene, so a
            // level loaded with another level's picture is noticed.
            var (fileName, icon) = IconOfFile(game);
            // A card without a texture gives null here and is reported as showing nothing, instead
            // of throwing and hiding the levels after it.
            var shown = thumbnail.Texture?.SourcePath is { } path ? Path.GetFileName(path) : null;
            if (shown != icon || !thumbnail.Enabled)
                problems.Add($"level {level + 1} ({fileName}): the card shows {shown ?? "nothing"}, not {icon}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_card_lies_clear_of_the_paper_flat_and_folded_and_of_the_buttons_with_the_banner_shown(int width, int height)
    {
        using var game = GameInProcess.Start(_directory);
        // Resized before the first level is waited for, so all measurements below are taken at the
        // window shape under test.
        game.Host.Resize(width, height);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var presenter = (CanvasAdPresenter)game.Scene.Ads.Presenter;
        // The banner takes room on the screen, so it has to be visible before anything is
        // measured. Its load is handed back from outside the frame loop, hence the special wait.
        game.Scene.Ads.Manager.ShowBanner();
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "the banner did not load and show");
        var card = game.Scene.Goal.Card;
        var problems = new List<string>();

        for (var level = 0; level < game.Scene.Paper.LevelStore.levels.Count; level++)
        {
            game.Scene.Paper.LevelGenerator.GenerateLevel(level);
            game.Until(() => game.PlayingPaper is not null, $"level {level + 1} taking taps");
            game.Host.Step(2);
            var box = SceneQuery.ScreenRect(card);
            // Half a pixel of tolerance allows for rounding in the layout: at a width of 540 a
            // right edge at 540.4 passes and one at 540.6 is reported.
            if (box.XMin < -0.5f || box.YMin < -0.5f || box.XMax > width + 0.5f || box.YMax > height + 0.5f)
                problems.Add($"level {level + 1}: the card at {Show(box)} runs off the screen");
            // The buttons are compared with the card on the first level only; the paper is
            // compared on every level.
            if (level == 0)
            {
                // The card is left out of the list because it would overlap itself.
                foreach (var button in game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.Transform != card))
                {
                    var other = SceneQuery.ScreenRect((RectTransform)button.Transform);
                    if (Overlaps(other, box))
                        problems.Add($"the card at {Show(box)} lies over {button.Name} at {Show(other)}");
                }
            }
            var paper = game.PlayingPaper!;
            var taps = paper.SceneObject.GetComponentInParent<LevelInfo>()!.solutionTaps;
            // Each state of the solution at rest, from the flat sheet to the last fold before the win.
            for (var step = 0; step < taps.Length; step++)
            {
                // Measured anew at each step, since every fold changes the outline of the paper.
                var drawn = PaperOnScreen(game, paper);
                if (Overlaps(drawn, box))
                    problems.Add($"level {level + 1}, {step} folds: the paper at {Show(drawn)} reaches under the card at {Show(box)}");
                // The last tap would win the level, so it is not made. With three taps the states
                // after 0, 1 and 2 folds are checked and only two taps are played.
                if (step == taps.Length - 1)
                    break;
                game.Tap(game.PaperPoint(taps[step]));
                game.Until(() => paper.FoldCount > step, $"level {level + 1}, fold {step + 1}", 120);
                // The count rises before the fold has come to rest. Waiting a little longer than a
                // fold lasts lets the next measurement see the paper lying still.
                game.Wait(PaperView.FoldDuration + 0.05);
            }
            // Without the banner the following levels would be measured under easier conditions,
            // so its loss counts as a problem of its own.
            if (!presenter.BannerVisible)
                problems.Add($"level {level + 1}: the banner went away");
        }

        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_click_on_the_card_enlarges_the_picture_without_folding_and_a_second_click_or_Escape_closes_it()
    {
        using var game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 9 });
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        game.Host.Step(2);
        var paper = game.PlayingPaper!;
        var goal = game.Scene.Goal;
        var taps = paper.SceneObject.GetComponentInParent<LevelInfo>()!.solutionTaps;
        // One fold is made before the view opens and one after it closes. A third tap has to
        // remain, so that neither of the two wins the level and takes the paper away.
        Assert.True(taps.Length >= 3, "the level wants three folds or more");
        // One fold first: a click that reached the paper off its lines would unfold it.
        game.Tap(game.PaperPoint(taps[0]));
        game.Until(() => paper.FoldCount == 1, "the first fold");
        game.Wait(PaperView.FoldDuration + 0.05);
        // Measured while the view is closed. The later clicks use this same point, also when the
        // enlarged picture covers the card.
        var cardBox = SceneQuery.ScreenRect(goal.Card);

        game.Host.Tap(cardBox.Center);
        Assert.True(goal.View.Showing, "the click on the card did not open the enlarged picture");
        var enlarged = goal.View.card!;
        // Taken right after the click, while the picture is still growing, to be compared with its
        // final rectangle.
        var early = SceneQuery.ScreenRect(enlarged);
        Assert.True(goal.View.Growing, "the enlarged picture did not grow out of the card");
        game.Until(() => !goal.View.Growing, "the growth ending", 60);
        game.Host.Step();
        var grown = SceneQuery.ScreenRect(enlarged);
        // It grew from near the card to a large card in the middle of the screen.
        Assert.True(early.Height < grown.Height * 0.6f, $"at first {Show(early)}, grown {Show(grown)}");
        // Compares two distances to the card's centre: the early rectangle must be nearer to it
        // than the grown one, which rules out growth from the middle of the screen.
        Assert.True(Vector2.Distance(early.Center, cardBox.Center) < Vector2.Distance(grown.Center, cardBox.Center), $"it did not start at the card: {Show(early)}");
        Assert.InRange(grown.Center.X, Screen.Width * 0.45f, Screen.Width * 0.55f);
        Assert.True(grown.Height > Screen.Height * 0.4f, $"the enlarged card is small: {Show(grown)}");
        var picture = enlarged.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Picture");
        // Compares the texture object itself, so a different picture of the same size would not
        // pass.
        Assert.Same(Icon(game), picture.Texture);
        Assert.True(picture.Enabled);

        // A second click, where the card was, closes the view; so does a click on the enlarged picture itself.
        game.Host.Tap(cardBox.Center);
        Assert.False(goal.View.Showing, "a second click did not close the enlarged picture");
        game.Host.Tap(cardBox.Center);
        Assert.True(goal.View.Showing);
        game.Host.Tap(SceneQuery.ScreenRect((RectTransform)picture.Transform).Center);
        Assert.False(goal.View.Showing, "a click on the enlarged picture did not close it");
        game.Host.Tap(cardBox.Center);
        // The view was opened again just above, so this key press has something to close. The
        // settings are checked as well, because Escape must act on the view alone.
        game.Host.Runtime.Keyboard.ReportKeyPress(Key.Escape);
        game.Host.Step(2);
        Assert.False(goal.View.Showing, "Escape did not close the enlarged picture");
        Assert.False(game.Scene.Ui.Settings.Showing, "Escape opened the settings instead of closing the enlarged picture");
        // Gives a fold started by a stray click the time to finish before the count is read. Five
        // clicks were made around the view, and the count must still be the 1 from before.
        game.Wait(PaperView.FoldDuration + 0.05);
        Assert.Equal(1, paper.FoldCount);
        Assert.Empty(game.Problems.Errors);

        // The paper still takes its taps once the view is closed.
        game.Tap(game.PaperPoint(taps[1]));
        // A second fold or the end of play both prove that the tap reached the paper.
        game.Until(() => paper.FoldCount == 2 || !paper.IsPlaying, "the second fold after the view closed");
    }

    [Fact]
    public void While_the_daily_puzzle_lasts_the_card_shows_its_picture_then_the_saved_levels_again()
    {
        // The fixed clock settles which day's puzzle is made, so the result does not change with
        // the date of the test run.
        using var game = GameInProcess.Start(_directory, clockStart: new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc));
        game.Until(() => game.PlayingPaper is not null, "the saved level taking taps");
        var daily = game.Scene.Daily;
        var thumbnail = Thumbnail(game);
        // Kept as an object, since the end of the test asks for this very texture again and not
        // for an equal one.
        var saved = thumbnail.Texture;
        Assert.NotNull(saved);

        game.Click("Daily Button");
        // The puzzle is made off the main thread, so it is waited for in real time. Being in play
        // is not enough: its paper must take taps before the solution is played.
        game.UntilHandedBack(() => daily.Play.IsPlaying && game.PlayingPaper is not null, "today's puzzle", 30);
        game.Host.Step();
        var icon = daily.Play.Puzzle!.Level!.Icon;
        Assert.Equal(icon, Path.GetFileName(thumbnail.Texture?.SourcePath));
        // Relies on the day's puzzle having another picture than the saved level. Without this
        // check a card that never changed could go unnoticed.
        Assert.NotSame(saved, thumbnail.Texture);
        Assert.Same(Icon(game), thumbnail.Texture);

        game.PlaySolution();
        game.Until(() => !daily.Play.IsPlaying && game.PlayingPaper is not null, "the saved level back", 900);
        game.Host.Step();
        Assert.Same(saved, thumbnail.Texture);
    }

    /// <summary>
    /// Single throws unless exactly one image named Picture lies under the card, so renaming or
    /// doubling it breaks the tests here and not in a later comparison.
    /// </summary>
    private static Image Thumbnail(GameInProcess game)
        => game.Scene.Goal.Card.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Picture");

    /// <summary>
    /// Reads the icon from the level in play, whether saved or daily, so it must be called again
    /// after a change of level.
    /// </summary>
    private static Texture2D? Icon(GameInProcess game)
        => game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<PaperDataInitialize>()!.iconTexture;

    /// <summary>The current level's file name and the icon its file names.</summary>
    private static (string FileName, string Icon) IconOfFile(GameInProcess game)
    {
        var fileName = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<LevelInfo>()!.fileName;
        // Reads the file from the content directory that the game tests use. A level whose file
        // names no icon throws here.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Crease.Game.Tests.Reliability.ProofRun.ContentDirectory(), "levels", fileName)));
        return (fileName, file.RootElement.GetProperty("icon").GetString()!);
    }

    /// <summary>The screen rectangle round every corner of the paper as it lies now.</summary>
    private static Rect PaperOnScreen(GameInProcess game, PaperView paper)
    {
        var camera = game.Scene.Paper.MainCamera;
        // The bounds start inside out, so the first vertex replaces both and each further one can
        // only widen them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in paper.Mesh!.Vertices)
        {
            // Goes from the mesh's own space to the world and then to the screen; the depth is
            // dropped, as only the outline matters.
            var point = camera.WorldToScreenPoint(paper.Transform.TransformPoint(vertex));
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x
    /// 100 and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static string Show(Rect r) => $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})";
}
