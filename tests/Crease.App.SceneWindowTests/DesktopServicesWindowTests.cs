/*
 * Runs the built game in a real window and drives its settings and share sheet by pointer. The
 * nested script is a coroutine that the game run steps through: it clicks, waits for the state
 * each click should cause, and stores what it saw in captured locals. The test's assertions read
 * those locals only after the run returns, so they start as null and a step that never stored its
 * value fails its assertion.
 */
using System.Collections;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Reliability;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Services.Notifications;

namespace Crease.App.Tests.GameUi;

/// <summary>The settings' reminders and statistics switches and the share sheet's copy, in the real window through real clicks.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopServicesWindowTests
{
    [WindowFact]
    public void Real_clicks_turn_reminders_on_and_statistics_off_and_copy_the_link_to_the_windows_clipboard()
    {
        var directory = Directory.CreateTempSubdirectory("crease-services-window-").FullName;
        try
        {
            // The recorder is handed to the scene as its desktop commands, so the reminders switch
            // is answered within the test's own desktop session settings.
            var desktop = RecordingCommandRunner.Desktop();
            var options = new SceneOptions { ContentDirectory = "", DesktopCommands = desktop, DesktopEnvironment = GameInProcess.DesktopSession };
            string? copied = null, toast = null, note = null, link = null;
            bool? remindersOn = null;
            var game = WindowGame.Run(directory, g => Script(g), options: options);
            Assert.Empty(game.ErrorsBesideAdLoads);
            Assert.True(remindersOn);
            Assert.Equal("Link copied", toast);
            Assert.NotNull(link);
            Assert.Equal(link, copied);
            Assert.StartsWith("Play statistics are off", note, StringComparison.Ordinal);

            IEnumerator Script(WindowGame g)
            {
                var scene = g.Scene;
                yield return g.Click("Settings Button");
                yield return g.Until(() => scene.Ui.Settings.Showing, "the settings opening");
                yield return WindowGame.Frames(20);
                yield return g.Click("Reminders Switch");
                yield return g.Until(() => WindowGame.Find("Reminders Switch").Find("On")!.SceneObject.ActiveSelf, "the reminders switch turning on");
                // Read from the notification service rather than the switch's picture, so a switch
                // that only looks on does not pass.
                remindersOn = scene.Notifications.Service.Access == NotificationAccess.Granted;
                yield return g.Click("Statistics Switch");
                yield return g.Until(() => !scene.Saved.AnalyticsOn.Value, "the statistics switch turning off");
                // Read only once the saved setting is off, because the expected wording is the one
                // for statistics switched off.
                note = WindowGame.Find("Privacy Note", under: "Settings").SceneObject.GetComponent<Label>()!.Text;

                yield return g.Click("Share", under: "Settings");
                yield return g.Until(() => scene.Analytics.ShareSheet.IsShowing, "the share sheet opening");
                yield return WindowGame.Frames(20);
                yield return g.Click((RectTransform)scene.Analytics.ShareSheet.ButtonFor(Crease.Services.Share.ShareTarget.CopyLink)!.Transform);
                // Inactive views are included because this list is taken once, perhaps before the
                // toast appears; the wait below then polls the same views until one is active.
                var toasts = scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>(includeInactive: true);
                yield return g.Until(() => toasts.Any(t => t.SceneObject.ActiveInHierarchy), "the toast showing");
                toast = toasts.First(t => t.SceneObject.ActiveInHierarchy).textView!.Text;
                // The window library's own clipboard holds the link: no clipboard program took part.
                copied = Clipboard.GetText();
                // The expected link comes from the scene's own store page, so the comparison holds
                // whatever address that page carries.
                link = scene.Analytics.Rate.storePage!.Link;
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
