/*
 * Plays the game in process over a temporary folder, clicking controls by name and running frames
 * until a condition holds. Start brings each test to a level that takes taps with analytics ready;
 * the tests then read saved values, shown texts, opened links and the analytics file. Level
 * indices count from zero, while labels and the level list count from one. Each game is disposed
 * when its test method ends, before Dispose deletes the folder.
 */
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;

namespace Crease.App.Tests.Session;

/// <summary>A player's session in the scene the app builds, headless: taps on what is shown, waits for what follows.</summary>
public sealed class PlayerSessionInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-scene-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private GameInProcess Start(int level)
    {
        var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = level });
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps", 300);
        // The analytics service checks its folder on a pool thread before the first event counts.
        game.UntilHandedBack(() => game.Scene.Analytics.Controller.Initialized, "the analytics start");
        return game;
    }

    private static IReadOnlyList<string> AnalyticsEvents(GameInProcess game)
    {
        // Flushing first puts events still held by the service into the file before it is read.
        game.Scene.Analytics.Service.Flush();
        var file = Path.Combine(game.Host.DataDirectory, "analytics.jsonl");
        // A missing file reads as no events.
        return File.Exists(file) ? [.. File.ReadAllLines(file)] : [];
    }

    [Fact]
    public void A_replayed_level_chosen_in_the_list_is_won_without_moving_the_saved_level_on_then_the_saved_level_is_won_as_ever()
    {
        using var game = Start(level: 3);
        var label = game.Scene.Ui.LevelLabel.textView!;
        Assert.Equal("Level 4", label.Text);

        game.Click("Levels Button");
        game.Until(() => game.Scene.Aids.LevelList.Showing, "the level list opening");
        // With saved index 3 the list offers the three levels before it; the saved one, shown as
        // 4, is not among them.
        Assert.Equal(["1", "2", "3"], game.Scene.Aids.LevelList.Items.Select(i => i.numberLabel!.Text));
        // Item 1 is the one numbered 2.
        game.Click((RectTransform)game.Scene.Aids.LevelList.Items[1].Transform);
        // PlaySolution needs a paper that takes taps, so the replay flag alone is not enough to go
        // on.
        game.Until(() => game.Scene.Aids.Replay.IsReplaying && game.PlayingPaper is not null, "the replay of level 2");
        Assert.Equal("Level 2", label.Text);

        game.PlaySolution();
        game.Until(() => !game.Scene.Aids.Replay.IsReplaying && game.PlayingPaper is not null, "the saved level coming back", 900);
        Assert.Equal(3, game.Scene.Saved.LevelIndex.Value);
        Assert.Equal("Level 4", label.Text);
        // The prefix without a number rules out a win event for any level, the replayed one
        // included.
        Assert.DoesNotContain(AnalyticsEvents(game), e => e.Contains("passed_level", StringComparison.Ordinal));

        game.PlaySolution();
        game.Until(() => game.Scene.Saved.LevelIndex.Value == 4 && game.PlayingPaper is not null, "the next level after the saved level's win", 900);
        Assert.Equal("Level 5", label.Text);
        // The event carries the zero-based index, so winning "Level 4" is logged as
        // passed_level_3.
        Assert.Contains(AnalyticsEvents(game), e => e.Contains("passed_level_3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_open_from_their_button_and_their_switches_language_and_rating_act_on_the_game()
    {
        using var game = Start(level: 0);
        var settings = game.Scene.Ui.Settings;

        game.Click("Settings Button");
        game.Until(() => settings.Showing, "the settings opening");
        // No wait follows the click, so the saved value must have changed by the time Click
        // returns.
        game.Click("Sound Switch");
        Assert.False(game.Scene.Saved.SoundOn.Value);
        game.Click("Larger Text Switch");
        Assert.True(game.Scene.Saved.LargerText.Value);

        game.Click("Deutsch");
        // The settings stay open across the language change, so texts already on screen must
        // change too.
        Assert.Contains(SceneQuery(game, "Settings"), t => t == "Einstellungen");
        Assert.Equal("Level 1", game.Scene.Ui.LevelLabel.textView!.Text); // the German word is the same; the number stays

        game.Click("Rate", under: "Settings");
        Assert.Single(game.Host.UrlOpener.Opened);
        Assert.True(game.Scene.Saved.Rated.Value);
        Assert.Contains(AnalyticsEvents(game), e => e.Contains("open_rate_link", StringComparison.Ordinal));

        game.Click("Close", under: "Settings");
        game.Until(() => !settings.Showing, "the settings closing");
        Assert.Empty(game.Scene.Popups.GetShowingPopup);
    }

    /// <summary>
    /// The level argument is the zero-based index of the level won, and the game goes by it
    /// although the save is fresh: index 3 stands for the fourth win, index 4 for the fifth.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)] // the fourth win
    [InlineData(4, false, true)] // the fifth win
    [InlineData(4, true, false)] // the fifth, once the player has rated
    public void The_rating_request_comes_after_the_fifth_win_unless_the_player_has_rated(int level, bool rated, bool asked)
    {
        using var game = Start(level);
        // Set before the win, so that the decision made after it sees the value.
        game.Scene.Saved.Rated.Value = rated;
        var request = game.Scene.Requests.RateRequest;

        game.PlaySolution();
        // Either sign ends the wait, because the request may show before the saved index moves.
        game.Until(() => request.Showing || game.Scene.Saved.LevelIndex.Value == level + 1, "the win's outcome", 900);
        // The extra wait gives a late request time to appear, so that finding none means it was
        // not made.
        game.Wait(1);

        Assert.Equal(asked, request.Showing);
        if (!asked)
            return;
        // Started here from a fresh save, this win is also the one that lets the game invite to reminders.
        var invitation = game.Scene.Requests.ReminderInvitation;
        // The invitation may or may not be up; if it is, it is closed before the rating request is
        // answered.
        if (invitation.Showing)
        {
            game.Click("Not Now", under: "Reminder Invitation");
            game.Until(() => !invitation.Showing, "the invitation closing");
        }
        game.Click("Later", under: "Rate Request");
        game.Until(() => !request.Showing, "the request closing");
        // Putting the request off must neither mark the player as having rated nor open a link.
        Assert.False(game.Scene.Saved.Rated.Value);
        Assert.Empty(game.Host.UrlOpener.Opened);
    }

    [Fact]
    public void Share_in_the_settings_opens_the_share_sheet_with_the_store_link_and_a_cancel_shares_nothing()
    {
        using var game = Start(level: 0);
        var results = new MemoryLogSink();
        // Log is shared by the whole process, so the finally block takes this sink out again even
        // when an assertion fails.
        Log.AddSink(results);
        try
        {
            game.Click("Settings Button");
            game.Until(() => game.Scene.Ui.Settings.Showing, "the settings opening");
            game.Click("Share", under: "Settings");
            game.Until(() => Driver.SceneQuery.Shown(game.Host.Runtime, "ShareSheet").Any(), "the share sheet opening");
            Assert.Contains(SceneQuery(game, "ShareSheet"), t => t.Contains("https://", StringComparison.Ordinal));

            game.Click("Cancel", under: "ShareSheet");
            // The answer is awaited through its log line; checking for the analytics event before
            // it came would prove nothing.
            game.UntilHandedBack(() => results.Messages.Any(m => m.StartsWith("Share result: ", StringComparison.Ordinal)), "the share's answer");
            Assert.False(Driver.SceneQuery.Shown(game.Host.Runtime, "ShareSheet").Any());
            // The quotes are part of the search, so only the exact JSON string counts, not a
            // longer name containing share.
            Assert.DoesNotContain(AnalyticsEvents(game), e => e.Contains("\"share\"", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(results);
        }
    }

    /// <summary>
    /// Within this class the bare name SceneQuery means this method, so the driver's type is
    /// written Driver.SceneQuery.
    /// </summary>
    private static IReadOnlyList<string> SceneQuery(GameInProcess game, string root)
        => Driver.SceneQuery.Texts(game.Find(root));
}
