using Crease.App.Scene;
using Crease.App.Tests.Reliability;

namespace Crease.App.Tests.GameUi;

/// <summary>The popups the game opens unprompted (rating request, reminder invitation, theme offer) in the scene the app
/// builds: one at a time, in the order they were asked for, never over another popup or over the paper while it moves.</summary>
public sealed class RequestPopupsInSceneTests : IDisposable
{
    /// <summary>Longer than the reminder invitation takes to come up once it may (it looks every half second).</summary>
    private const double InvitationLatency = 1.5;

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-requests-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private GameInProcess Start(int level)
    {
        var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = level });
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps", 300);
        // The paper is framed in the first frame; a tap aims at where it is drawn.
        game.Host.Step();
        return game;
    }

    [Fact]
    public void The_rating_request_and_the_reminder_invitation_of_one_win_open_one_after_the_other()
    {
        // From a fresh save, the fifth level's win asks for a rating and lets the game invite to reminders.
        using var game = Start(level: 4);
        var rate = game.Scene.Requests.RateRequest;
        var invitation = game.Scene.Requests.ReminderInvitation;

        game.PlaySolution();
        game.Until(() => rate.Showing, "the rating request", 900);
        game.Wait(InvitationLatency);

        Assert.True(game.Scene.Saved.CanRequestNotification.Value);
        Assert.Equal([rate], game.Scene.Popups.GetShowingPopup);

        game.Click("Later", under: "Rate Request");
        game.Until(() => invitation.Showing, "the invitation once the request has closed");
        Assert.Equal([invitation], game.Scene.Popups.GetShowingPopup);

        game.Click("Not Now", under: "Reminder Invitation");
        game.Wait(InvitationLatency);
        Assert.Empty(game.Scene.Popups.GetShowingPopup);
        Assert.Equal(0, game.Scene.Popups.WaitingRequestCount);
    }

    [Fact]
    public void A_request_waits_until_the_settings_the_player_opened_have_closed()
    {
        using var game = Start(level: 1);
        var settings = game.Scene.Ui.Settings;
        var invitation = game.Scene.Requests.ReminderInvitation;

        game.Click("Settings Button");
        game.Until(() => settings.Showing, "the settings opening");
        game.Scene.Saved.CanRequestNotification.Value = true;
        game.Wait(InvitationLatency);

        Assert.Equal([settings], game.Scene.Popups.GetShowingPopup);
        Assert.Equal(1, game.Scene.Popups.WaitingRequestCount);

        game.Click("Close", under: "Settings");
        game.Until(() => invitation.Showing, "the invitation once the settings have closed");
        Assert.Equal([invitation], game.Scene.Popups.GetShowingPopup);
    }

    [Fact]
    public void A_request_made_during_the_win_celebration_opens_once_the_next_level_is_in_play()
    {
        using var game = Start(level: 1);
        var invitation = game.Scene.Requests.ReminderInvitation;

        game.PlaySolution();
        Assert.Null(game.PlayingPaper); // won: the picture lifts and the confetti flies
        game.Scene.Saved.CanRequestNotification.Value = true;
        game.Until(() => invitation.Showing, "the invitation", 900);

        Assert.Equal(2, game.Scene.Saved.LevelIndex.Value);
        Assert.NotNull(game.PlayingPaper);
    }

    [Fact]
    public void A_request_made_while_the_player_folds_and_unfolds_opens_only_while_the_paper_is_at_rest()
    {
        using var game = Start(level: 4); // two folds to win: the first line folds and unfolds without a win
        var invitation = game.Scene.Requests.ReminderInvitation;
        var paper = game.PlayingPaper!;
        var solution = paper.SceneObject.GetComponentInParent<GameComponents.LevelView.LevelInfo>()!.solutionTaps;
        Assert.True(solution.Length > 1);
        var beyondFirstLine = game.PaperPoint(solution[0]);
        bool? restingWhenOpened = null;
        invitation.EventOnOpen += () => restingWhenOpened ??= paper.IsWaitingForTap;

        game.Scene.Saved.CanRequestNotification.Value = true;
        // A fast player: a tap as soon as the paper takes one, folding the first line and unfolding it again.
        for (var frame = 0; frame < 240 && restingWhenOpened is null; frame++)
        {
            if (paper.IsWaitingForTap && !invitation.Showing)
                game.Tap(beyondFirstLine);
            else
                game.Host.Step();
        }

        Assert.True(restingWhenOpened, "the invitation opened over a fold");
    }
}
