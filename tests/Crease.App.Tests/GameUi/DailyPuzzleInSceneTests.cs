using Crease.App.Tests.Reliability;

namespace Crease.App.Tests.GameUi;

public sealed class DailyPuzzleInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-daily-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Todays_puzzle_opens_from_the_play_row_and_its_win_counts_a_streak_of_one_and_leaves_the_saved_level_as_it_was()
    {
        using var game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 2 },
            clockStart: new DateTime(2027, 1, 1, 10, 0, 0, DateTimeKind.Utc));
        game.Until(() => game.PlayingPaper is not null, "the saved level taking taps");
        game.Scene.Ui.Language.SetEnglish();
        var daily = game.Scene.Daily;
        var saved = game.Scene.Saved;
        Assert.False(daily.StreakBadge.SceneObject.ActiveInHierarchy);

        game.Click("Daily Button");
        game.UntilHandedBack(() => daily.Play.IsPlaying, "today's puzzle on screen", seconds: 30);
        Assert.Equal("Daily puzzle", game.Scene.Ui.LevelLabel.textView!.Text);
        Assert.Equal("Daily 2027-01-01", daily.Play.Puzzle!.Level!.Name);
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
        Assert.Empty(game.Problems.Errors);
    }
}
