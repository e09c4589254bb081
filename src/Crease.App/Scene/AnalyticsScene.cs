using Crease.Engine;
using Crease.Services.Analytics;
using Crease.Services.Share;
using Crease.Services.Store;
using Packs.Analytics;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.RateConfig;
using Packs.ShareConfig;

namespace Crease.App.Scene;

/// <summary>Analytics behind its start-up check, the played-minutes reports, and sharing and rating bound to the settings buttons.</summary>
internal static class AnalyticsScene
{
    public static AnalyticsArea Build(SceneOptions options, SavedDataArea saved, UiArea ui, PaperArea paper)
    {
        var settings = options.Content("settings.json");
        var service = new JsonLinesAnalytics(AnalyticsSettings.Load(settings));
        var controller = SharedAsset.Create<AnalyticController>("Analytic Controller", c =>
        {
            c.analytics = service;
            c.analyticsOn = saved.AnalyticsOn;
        });
        // Switching statistics off stops the recording at once; what was recorded stays where the line says.
        saved.AnalyticsOn.OnDataChanged += on =>
        {
            Log.Info(on ? "Play statistics switched on." : $"Play statistics switched off; what was recorded stays in {service.FilePath ?? "memory"}.");
            if (!on)
                service.Flush();
        };
        ui.PrivacyNote.SceneObject.AddComponent<AnalyticsSwitchNote>(n =>
        {
            n.analyticsOn = saved.AnalyticsOn;
            n.textOn = ui.Texts["privacy-note"];
            n.textOff = ui.Texts["privacy-note-off"];
            n.label = ui.PrivacyNote;
            n.location = service.FilePath ?? "";
        });
        new SceneObject("Analytics Initialization").AddComponent<AnalyticsInitialization>(c =>
        {
            c.analytics = service;
            c.onInitialized.Bind(controller, static a => a.Setup());
        });
        new SceneObject("Analytics User Played Minutes").AddComponent<GameComponents.AnalyticsUserPlayedMinutes.AnalyticsUserPlayedMinutes>(c =>
        {
            c.dataStore = new InterfaceObject<IDataStorage>(saved.Storage);
            c.minutesToReport = [1, 5, 10, 30, 60];
            c.actionReport.Bind(controller, static (a, minutes) => a.LogUserPlayed(minutes));
        });
        paper.LevelGeneratorEvent.onGameWin.Bind(controller, static (a, level) => a.LogPassedLevel(level));

        var store = new StorePage(StoreSettings.Load(settings));
        var sheet = new CanvasSharePresenter { Font = Label.DefaultFont };
        var texts = ui.Texts;
        sheet.Texts.Lookup = texts.InSelectedLanguage;
        var toasts = ui.ToastEvent;
        var (copied, picture, copyFailed, saveFailed, noBrowser) = (texts["toast-link-copied"], texts["toast-picture-saved"], texts["toast-copy-failed"], texts["toast-save-failed"], texts["toast-browser-failed"]);
        var (opened, noBrowserCopied) = (texts["toast-store-opened"], texts["toast-browser-failed-copied"]);
        // The picture shared is the one the player made last: the frame of their last win.
        var finished = SharedAsset.Create<FinishedPicture>("Finished Picture");
        new SceneObject("Finished Picture Capture").AddComponent<FinishedPictureCapture>(c =>
        {
            c.levelGenerator = paper.LevelGenerator;
            c.picture = finished;
        });
        var share = SharedAsset.Create<ShareConfig>("Share Config", s =>
        {
            s.storePage = store;
            s.finishedPicture = finished;
            s.shareSheet = new DesktopShareSheet(sheet, new WindowClipboard(), options.PicturesDirectory is { } pictures ? () => pictures : null);
            s.onShared.Bind(controller, static a => a.LogShare());
            // Every way a share ends shows, so that nothing the player chose happens out of sight.
            s.onLinkCopied.Bind(toasts, t => t.InvokeEventShowToast(GameTexts.Format(copied, "")));
            s.onPictureSaved.Bind(toasts, (t, path) => t.InvokeEventShowToast(GameTexts.Format(picture, path)));
            s.onShareFailed.Bind(toasts, (t, target) => t.InvokeEventShowToast(GameTexts.Format(target == DesktopShareSheet.ClipboardTarget ? copyFailed : saveFailed, "")));
        });
        var rate = SharedAsset.Create<RateConfig>("Rate Config", r =>
        {
            r.storePage = store;
            r.onOpenRateLink.Bind(controller, static a => a.LogOpenRateLink());
            r.onOpenRateLink.Bind(saved.Rated, static rated => rated.Value = true);
            r.onOpenRateLink.Bind(toasts, t => t.InvokeEventShowToast(GameTexts.Format(opened, "")));
            // Without a browser the link goes to the clipboard, so the player can paste it where they like.
            r.onOpenRateLinkFailed.Bind(toasts, (t, link) => t.InvokeEventShowToast(
                link.Length > 0 && Clipboard.SetText(link) ? GameTexts.Format(noBrowserCopied, link) : GameTexts.Format(noBrowser, link)));
        });
        ui.ShareButton.OnClick.Bind(share, static s => s.ShareWithScreenShoot());
        ui.RateButton.OnClick.Bind(rate, static r => r.OpenRateLink());
        return new AnalyticsArea(service, controller, share, rate, sheet);
    }
}

/// <summary>What the analytics area made.</summary>
/// <remarks>
/// <c>Service</c>: The analytics service; the app disposes it when the run ends.
/// </remarks>
internal sealed record AnalyticsArea(JsonLinesAnalytics Service, AnalyticController Controller, ShareConfig Share, RateConfig Rate, CanvasSharePresenter ShareSheet);
