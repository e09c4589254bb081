/*
 * Starts the game headless at a fixed time, clicks through its popups and settings, and compares
 * the outcome with what the recorded desktop, the saved values, the clipboard or the analytics
 * file hold. Start brings a launch to the point where a level takes taps, and the tests go on from
 * there. Tests about a later launch close the first game and start a second on the same directory,
 * which carries the saved answers over. Such a launch must go through DismissAppOpenAd before it
 * folds anything. ShownState, ShownToasts and EventNames reduce the scene and the file to plain
 * strings for the asserts.
 */
using System.Text.Json;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Services.Notifications;
using Packs.NotificationManager;

namespace Crease.App.Tests.GameUi;

/// <summary>Reminders, their permission, sharing, rating and the statistics switch in the scene the app builds, headless,
/// on a desktop whose programs are recorded.</summary>
public sealed class DesktopServicesInSceneTests : IDisposable
{
    /// <summary>Longer than the invitation takes to come up once it may (it looks every half second).</summary>
    private const double InvitationLatency = 1.5;

    /// <summary>
    /// A fixed start keeps the launches independent of the machine's clock. Later launches add
    /// hours to it: two hours give 11:00, three give 12:00.
    /// </summary>
    private static readonly DateTime _nineOClock = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Shared by the launches of one test and by no other test, so a second launch finds what the
    /// first saved and nothing else.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-desktop-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The caller owns the returned game and must dispose of it. Passing the same recorder to two
    /// launches keeps the timers of the first visible to the second, as on a real desktop; passing
    /// a new one starts with none.
    /// </summary>
    private GameInProcess Start(RecordingCommandRunner desktop, DateTime? clock = null)
    {
        var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", DesktopCommands = desktop }, clockStart: clock ?? _nineOClock);
        game.Until(() => game.PlayingPaper is not null, "the level taking taps", 300);
        game.Host.Step();
        return game;
    }

    private static RecordingCommandRunner Desktop() => RecordingCommandRunner.Desktop();

    [Theory]
    [InlineData("Accept", PermissionStatus.Authorized)]
    [InlineData("Not Now", PermissionStatus.Denied)]
    public void The_invitation_comes_after_the_first_win_never_over_the_first_screen_and_its_answer_holds_over_the_next_launch(string answer, PermissionStatus kept)
    {
        // One recorder serves both launches, because the last assert is about timers the first
        // launch left behind.
        var desktop = Desktop();
        var invitation = (Func<GameInProcess, GameComponents.Popups.PopupInviteNotification>)(g => g.Scene.Requests.ReminderInvitation);
        using (var first = Start(desktop))
        {
            first.Wait(0.1);
            Assert.False(invitation(first).Showing, "the invitation came over the first screen");
            // The permission must still be undecided here, so the value compared after the second
            // launch can only come from the answer clicked below.
            Assert.Equal(PermissionStatus.NotDetermined, first.Scene.Notifications.Schedule.notificationManager!.PermissionStatus);

            first.PlaySolution();
            first.Until(() => invitation(first).Showing, "the invitation after the first win", 900);
            Assert.NotNull(first.PlayingPaper); // it came once the next level was in play
            Assert.Contains("twice a day", first.Find("Body", under: "Reminder Invitation").SceneObject.GetComponent<Label>()!.Text, StringComparison.Ordinal);
            first.Click(answer, under: "Reminder Invitation");
            Assert.False(invitation(first).Showing);
            first.Host.Close();
        }
        // A yes hands the day's reminders to the desktop at the closing pause; a no leaves it nothing.
        Assert.Equal(kept == PermissionStatus.Authorized ? ["crease-reminder-1001-1230", "crease-reminder-1001-2030"] : [], desktop.Timers);

        // Two hours later on the same directory. The first launch won one level, so the win below
        // takes the saved index from 1 to 2.
        using var second = Start(desktop, _nineOClock.AddHours(2));
        DismissAppOpenAd(second);
        second.PlaySolution();
        second.Until(() => second.Scene.Saved.LevelIndex.Value == 2 && second.PlayingPaper is not null, "the third level");
        // A win is what brought the invitation in the first launch. Waiting longer than it needs
        // to come up makes its absence a result and not just an early look.
        second.Wait(InvitationLatency);

        Assert.False(invitation(second).Showing, "the invitation was asked again");
        Assert.Equal(kept, second.Scene.Notifications.Schedule.notificationManager!.PermissionStatus);
        // The start cleared what the first launch left; the next pause hands the day's reminders over again.
        Assert.Empty(desktop.Timers);
    }

    [Fact]
    public void The_settings_turn_reminders_on_and_off_and_the_desktops_timers_follow()
    {
        var desktop = Desktop();
        using var game = Start(desktop);
        game.Click("Settings Button");
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings");
        Assert.Equal("Off", ShownState(game));

        game.Click("Reminders Switch");
        game.Host.Step();
        Assert.Equal("On", ShownState(game));
        // The timers are read after a pause, since that is when the reminders are handed to the
        // desktop.
        game.Host.Pause();
        game.Host.Step();

        Assert.Equal(["crease-reminder-1001-1230", "crease-reminder-1001-2030"], desktop.Timers);
        var timer = desktop.StartedTimers.First();
        Assert.Equal("crease-reminder-1001-1230", timer.Name);
        // A calendar expression with stars for year, month and day: the timer fires every day at
        // 12:30, which matches the end of its name.
        Assert.Equal(["*-*-* 12:30:00"], timer.Calendars);
        var command = timer.CommandLine;
        Assert.Equal("/usr/bin/notify-send", command[0]);
        // Only the end of the icon's path is compared, as the folder above it differs from machine
        // to machine.
        Assert.EndsWith(Path.Combine("content", "ui", "icon_large_0.png"), command.Single(a => a.StartsWith("--icon=", StringComparison.Ordinal)), StringComparison.Ordinal);
        var reminderTexts = DailyReminderSettings.CreateTexts()[0].settings;
        // The title and the text are the last two arguments. Any reminder of the first group will
        // do, but both must come from the same entry, so a title paired with another reminder's
        // text fails.
        Assert.Contains(reminderTexts, t => command[^2] == t.title && command[^1] == t.text);

        game.Host.Resume();
        game.Click("Reminders Switch");
        game.Host.Step();
        Assert.Equal("Off", ShownState(game));
        // There is no second pause here: after the resume, the switch and a single step the timers
        // must already be gone, and the game must hold nothing pending that a later pause could
        // hand over.
        Assert.Empty(desktop.Timers);
        Assert.Empty(game.Scene.Notifications.Service.Pending);
    }

    [Fact]
    public void Where_nothing_delivers_reminders_the_settings_say_so_and_nothing_is_asked()
    {
        // A plain recorder, not the one Desktop() makes, stands for a system where nothing can
        // deliver reminders.
        using var game = Start(new RecordingCommandRunner());
        // Sets the saved flag directly instead of winning a level first. The invitation must stay
        // away for the whole wait even so.
        game.Scene.Saved.CanRequestNotification.Value = true;
        game.Wait(InvitationLatency);
        Assert.False(game.Scene.Requests.ReminderInvitation.Showing);

        game.Click("Settings Button");
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings");
        game.Click("Reminders Switch");
        game.Host.Step();

        Assert.Equal("Unavailable", ShownState(game));
        Assert.NotNull(game.FindText("Not available here"));
    }

    [Theory]
    [InlineData(true, "Opened the store page")]
    [InlineData(false, "No browser here. The store link is copied: ")]
    public void Rating_ends_with_a_toast_with_or_without_a_browser(bool browser, string toast)
    {
        using var game = Start(Desktop());
        var opener = new RecordingUrlOpener { Available = browser };
        // The opener has to be replaced before the click on Rate, so that no real browser is
        // started and the opened links are recorded.
        game.Host.Runtime.App.UrlOpener = opener;
        game.Click("Settings Button");
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings");

        game.Click("Rate", under: "Settings");
        game.Host.Step();

        var link = game.Scene.Analytics.Rate.storePage!.Link!;
        // Without a browser the expected toast is only a prefix and the link follows it.
        // Assert.Single also fails when two toasts show at once. The clipboard is the mirror case:
        // it holds the link only when no browser opened it.
        Assert.Equal(browser ? toast : toast + link, Assert.Single(ShownToasts(game)));
        Assert.Equal(browser ? [link] : [], opener.Opened);
        Assert.Equal(browser ? null : link, game.Host.Runtime.App.Clipboard.GetText());
    }

    [Fact]
    public void Copying_the_link_puts_it_on_the_clipboard_and_says_so()
    {
        using var game = Start(Desktop());
        game.Click("Settings Button");
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings");
        game.Click("Share", under: "Settings");
        game.Until(() => game.Scene.Analytics.ShareSheet.IsShowing, "the share sheet");

        // The button is looked up by its share target and not by its label, so the click does not
        // depend on the wording.
        game.Click((RectTransform)game.Scene.Analytics.ShareSheet.ButtonFor(Crease.Services.Share.ShareTarget.CopyLink)!.Transform);
        game.Until(() => ShownToasts(game).Count > 0, "the toast");

        Assert.Equal(["Link copied"], ShownToasts(game));
        Assert.Equal(game.Scene.Analytics.Rate.storePage!.Link, game.Host.Runtime.App.Clipboard.GetText());
    }

    [Fact]
    public void Switching_statistics_off_stops_the_events_for_this_launch_and_the_next_and_keeps_what_was_recorded()
    {
        var file = Path.Combine(_directory, "analytics.jsonl");
        // A desktop without reminders: no invitation comes between the levels.
        using (var first = Start(new RecordingCommandRunner()))
        {
            // The start-up must be over before the switch goes off, because the file is expected
            // to hold this launch's app_open and nothing after it.
            first.UntilHandedBack(() => first.Scene.Analytics.Controller.Initialized, "the analytics start-up");
            first.Click("Settings Button");
            first.Until(() => first.Scene.Ui.Settings.Showing, "the settings");
            var note = first.Find("Privacy Note", under: "Settings").SceneObject.GetComponent<Label>()!;
            Assert.Contains(file, note.Text, StringComparison.Ordinal);

            first.Click("Statistics Switch");
            first.Host.Step();
            Assert.False(first.Scene.Saved.AnalyticsOn.Value);
            // The same label object is read before and after the switch, so the note has to change
            // while the settings are open.
            Assert.Equal($"Play statistics are off: nothing more is recorded. What was recorded stays in {file}.", note.Text);
            first.Click("Close", under: "Settings");
            first.PlaySolution();
            first.Until(() => first.Scene.Saved.LevelIndex.Value == 1 && first.PlayingPaper is not null, "the second level");
            first.Host.Close();
        }
        // Read only after the game has closed. A level was won with the switch off, and one
        // app_open is still the whole content.
        Assert.Equal(["app_open"], EventNames(file));

        using var second = Start(new RecordingCommandRunner(), _nineOClock.AddHours(3));
        second.UntilHandedBack(() => second.Scene.Analytics.Controller.Initialized, "the analytics start-up");
        DismissAppOpenAd(second);
        second.PlaySolution();
        second.Until(() => second.Scene.Saved.LevelIndex.Value == 2 && second.PlayingPaper is not null, "the third level");
        second.Host.Close();

        // The list is unchanged after a second launch and another win: neither a second app_open
        // was added nor the first one removed.
        Assert.Equal(["app_open"], EventNames(file));
    }

    /// <summary>A later launch opens with an app-open ad once one has loaded: the player waits for its close button and closes it.</summary>
    /// <remarks>The ad's load is reported from the network's own thread, so it is waited for in real time; an ad that came only
    /// after the player started folding would take the taps meant for the paper.</remarks>
    private static void DismissAppOpenAd(GameInProcess game)
    {
        // The ad is recognised by its effect: while it is on screen, at least one of the request
        // holds is active. The same test, negated, tells that it has closed.
        bool AdOnScreen() => game.Scene.Requests.RequestHolds.Any(h => h.Value!.HoldsRequests);
        var ads = Assert.IsType<Crease.Services.Ads.CanvasAdPresenter>(game.Scene.Ads.Presenter);
        game.UntilHandedBack(AdOnScreen, "the app-open ad of a later launch", 30);
        // Loading is waited for in real time, but the close button comes in game time, so this
        // wait steps frames instead.
        game.Until(() => ads.CloseButtonShown, "the ad's close button", 1200);
        game.Click((RectTransform)ads.CloseButton!.Transform);
        game.UntilHandedBack(() => !AdOnScreen(), "the ad closing"); // the network reports the close from its own thread
    }

    /// <summary>
    /// Expects one JSON object with a name on each line and keeps the order of the file. A blank or
    /// broken line throws and fails the test.
    /// </summary>
    private static List<string> EventNames(string file)
        => [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    /// <summary>
    /// Joins the names of all active state objects. Exactly one should be active: two would give
    /// "On,Off" and none an empty string, and neither equals an expected state.
    /// </summary>
    private static string ShownState(GameInProcess game)
    {
        var toggle = game.Find("Reminders Switch");
        return string.Join(",", new[] { "On", "Off", "Unavailable" }.Where(n => toggle.Find(n)!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The search covers the whole UI, so toasts that are not active in the hierarchy are filtered
    /// out before their texts are read.
    /// </summary>
    private static List<string> ShownToasts(GameInProcess game)
        => [.. game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.textView!.Text)];
}
