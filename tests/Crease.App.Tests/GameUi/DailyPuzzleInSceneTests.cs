/*
 * Plays one day's puzzle from click to praise in the headless game, with a clock and time zone
 * chosen so that the local date and the UTC date differ. The test opens the puzzle while a saved
 * level is in play, steps frames by hand until it arrives, folds it by its own solution and waits
 * for the saved level to come back. It then compares the saved level, the streak values and the
 * badge with what one win on that local day must leave. Box turns UI transforms into plain
 * rectangles for the check of the badge's place.
 */
using Crease.App.Tests.Reliability;

namespace Crease.App.Tests.GameUi;

public sealed class DailyPuzzleInSceneTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A fresh directory for each test instance. xUnit makes a new instance for each theory case,
    /// so the streak won in one zone cannot be found by the other.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-daily-").FullName;

    private const string FrenchTitle = "Puzzle du jour";

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>Two zones where the local date is 1 January 2027 while the UTC date is the day after and the day before.</summary>
    public static TheoryData<string, int, string> Zones => new()
    {
        { "ten hours behind UTC, late evening", -10, "2027-01-02 08:00" },
        { "fourteen hours ahead of UTC, early morning", 14, "2026-12-31 12:00" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void Todays_puzzle_opens_from_the_play_row_and_its_win_counts_a_streak_of_one_and_leaves_the_saved_level_as_it_was(string zone, int offsetHours, string utcStart)
    {
        // Both cases land on 1 January: 08:00 UTC on the 2nd less ten hours is 22:00 on the 1st,
        // and 12:00 UTC on 31 December plus fourteen hours is 02:00 on the 1st. Fourteen hours is
        // also the largest offset a custom time zone may have.
        var timeZone = TimeZoneInfo.CreateCustomTimeZone(zone, TimeSpan.FromHours(offsetHours), zone, zone);
        // Parsing text without an offset gives a time of unspecified kind. SpecifyKind marks it as
        // UTC without shifting the hour.
        var start = DateTime.SpecifyKind(DateTime.Parse(utcStart, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        // StartLevel counts from zero: index 2 is the level whose label reads "Level 3" further
        // down.
        using var game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 2 },
            clockStart: start, timeZone: timeZone);
        game.Until(() => game.PlayingPaper is not null, "the saved level taking taps");
        game.Scene.Ui.Language.SetEnglish();
        var daily = game.Scene.Daily;
        var saved = game.Scene.Saved;
        Assert.False(daily.StreakBadge.SceneObject.ActiveInHierarchy);

        game.Click("Daily Button");
        game.Until(() => game.FindText("Folding today's puzzle…") is not null || daily.Play.IsPlaying, "a word while the puzzle is made");
        // The wait above also ends when the puzzle is already in play, so it does not hang if the
        // word never shows. This line then demands the word itself.
        Assert.NotNull(game.FindText("Folding today's puzzle…"));
        // The puzzle is made off the main thread: frames keep coming while it is, each short.
        var frames = 0;
        var longest = TimeSpan.Zero;
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // Steps the host by hand so that frames can be counted and timed. The 30 second limit is
        // real time, as the puzzle is made on another thread, and the short sleep leaves that
        // thread room to run.
        while (!daily.Play.IsPlaying)
        {
            Assert.True(wait.Elapsed.TotalSeconds < 30, "today's puzzle did not come within 30 s");
            var frame = System.Diagnostics.Stopwatch.StartNew();
            game.Host.Step();
            // The longest frame is only written to the output. No limit is asserted on it, so a
            // slow machine does not fail the test here.
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            frames++;
            Thread.Sleep(1);
        }
        output.WriteLine($"made in {wait.Elapsed.TotalMilliseconds:0} ms of real time over {frames} frames; the longest frame took {longest.TotalMilliseconds:0.0} ms");
        Assert.True(frames > 1, "the puzzle was made within the frame that asked for it, on the main thread");
        Assert.Equal("Daily puzzle", game.Scene.Ui.LevelLabel.textView!.Text);
        Assert.Equal("Daily 2027-01-01", daily.Play.Puzzle!.Level!.Name);
        // Another language while the puzzle lasts names the puzzle in that language, not the saved level.
        game.Scene.Ui.Language.SetLanguage(Crease.Engine.Language.French);
        Assert.Equal(FrenchTitle, game.Scene.Ui.LevelLabel.textView!.Text);
        game.Scene.Ui.Language.SetEnglish();
        Assert.Equal("Daily puzzle", game.Scene.Ui.LevelLabel.textView!.Text);
        game.PlaySolution();
        game.Until(() => game.FindText("Daily streak: 1") is not null, "the praise for the streak", 600);
        game.Until(() => !daily.Play.IsPlaying && game.PlayingPaper is not null, "the saved level back", 900);

        Assert.Equal(2, saved.LevelIndex.Value);
        Assert.Equal("Level 3", game.Scene.Ui.LevelLabel.textView!.Text);
        Assert.Equal(1, saved.DailyStreak.Value);
        Assert.Equal(1, saved.DailyBestStreak.Value);
        Assert.Equal("2027-01-01", saved.DailyLastWon.Value);
        Assert.True(daily.StreakBadge.SceneObject.ActiveInHierarchy);
        Assert.Equal("1", daily.StreakBadge.Text);
        // The streak sits inside its round button, on the green of a puzzle done today.
        var (button, pill) = (Box(daily.Button.Transform), Box(daily.StreakBadge.Transform.Parent!));
        // The button is round, so half its width serves as the radius. A corner of the square
        // round a circle lies about 1.414 radii from the centre, just within the 1.45 allowed:
        // with a radius of 40 the limit is 58 and that corner is at 56.6.
        var centre = new System.Numerics.Vector2((button.Left + button.Right) / 2, (button.Low + button.High) / 2);
        var radius = (button.Right - button.Left) / 2;
        foreach (var corner in new[] { (pill.Left, pill.Low), (pill.Right, pill.Low), (pill.Left, pill.High), (pill.Right, pill.High) })
            Assert.True(System.Numerics.Vector2.Distance(new(corner.Item1, corner.Item2), centre) <= radius * 1.45f, $"the streak's pill ({pill}) lies outside its button ({button})");
        // The badge is the text; its parent is the pill behind it, which carries the colour.
        Assert.Equal(GameComponents.Popups.PaperCraftUi.InUseColor, daily.StreakBadge.Transform.Parent!.SceneObject.GetComponent<Crease.Engine.Image>()!.Color);
        Assert.True(daily.Play.DoneToday);

        // Asked again the same day: no second puzzle, and it says so.
        game.Click("Daily Button");
        game.Host.Step(2);
        Assert.False(daily.Play.IsPlaying);
        Assert.NotNull(game.FindText("Today's puzzle is folded. A new one comes tomorrow."));
        // The house ad network may log a failed load meanwhile; nothing of the puzzle's own may go wrong.
        Assert.Empty(game.Problems.Exceptions);
        Assert.DoesNotContain(game.Problems.Errors, e => e.Contains("Daily", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes corners 0 and 2 as opposite ones and sorts each axis, so the result has Left below
    /// Right and Low below High whichever corner comes first. The values are world units, fit for
    /// comparing boxes with each other but not with pixels.
    /// </summary>
    private static (float Left, float Right, float Low, float High) Box(Crease.Engine.Transform transform)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((Crease.Engine.RectTransform)transform).GetWorldCorners(corners);
        return (Math.Min(corners[0].X, corners[2].X), Math.Max(corners[0].X, corners[2].X), Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y));
    }
}
