using Crease.App.Tests.Reliability;
using Packs.NotificationManager;

namespace Crease.App.Tests.Session;

/// <summary>Two launches of the scene the app builds over one data folder, headless.</summary>
public sealed class TwoLaunchesInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-launches-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_session_played_before_closing_and_the_settings_changed_in_it_are_in_the_next_launch()
    {
        var firstStart = new DateTime(2026, 3, 2, 21, 15, 0, DateTimeKind.Utc);
        using (var first = GameInProcess.Start(_directory, clockStart: firstStart))
        {
            first.Until(() => first.PlayingPaper is not null, "the first level taking taps");
            first.PlaySolution();
            first.Until(() => first.Scene.Saved.LevelIndex.Value == 1 && first.PlayingPaper is not null, "the second level");
            first.Click("Settings Button");
            first.Until(() => first.Scene.Ui.Settings.Showing, "the settings opening");
            first.Click("Music Switch");
            // Forty minutes on the wall clock without frames between, as a long stay does; then the window closes.
            first.WallClock.Advance(TimeSpan.FromMinutes(40));
            first.Host.Step();
            first.Host.Close();
        }

        using var second = GameInProcess.Start(_directory, clockStart: new DateTime(2026, 3, 3, 8, 0, 0, DateTimeKind.Utc));
        second.Until(() => second.PlayingPaper is not null, "the saved level taking taps");

        Assert.Equal(2, second.Scene.Saved.SessionIndex.Value);
        Assert.Equal(1, second.Scene.Saved.LevelIndex.Value);
        Assert.False(second.Scene.Saved.MusicOn.Value);
        Assert.Equal("Level 2", second.Scene.Ui.LevelLabel.textView!.Text);
        // The session recorded at the closing pause reached the file in that pause's save pass.
        var sessions = second.Scene.Saved.Storage.GetData<List<NotificationDailySchedule.SessionData>?>(NotificationDailySchedule.SessionsKey, null) ?? [];
        var localStart = TimeZoneInfo.ConvertTimeFromUtc(firstStart, Crease.Engine.Headless.HeadlessOptions.DefaultTimeZone);
        var last = Assert.Single(sessions, s => s.time == localStart);
        Assert.InRange(last.length.TotalMinutes, 40, 41);
    }
}
