using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.App.Scene;

/// <summary>Builds the game's scene: the assets, objects, field values and event bindings an editor would store.</summary>
/// <remarks>Each area of the scene has its own file and returns what it made; an area takes what it needs from the
/// areas before it as parameters, so the order below is the only one that compiles.</remarks>
internal static class GameScene
{
    /// <summary>Fills the current run with the scene.</summary>
    public static BuiltScene Build(EngineRuntime runtime, SceneOptions options)
    {
        runtime.App.TargetFrameRate = 60;
        var templates = CreateTemplatesRoot();
        var onStartup = new EditorEvent();
        var saved = SavedDataScene.Build(options);
        var ads = AdsScene.Build(AdsSettings.Load(options.Content("settings.json")), saved.SessionIndex, onStartup);
        var sound = SoundScene.Build(options, saved);
        var ui = UiScene.Build(options, saved, sound);
        if (ads.Presenter is CanvasAdPresenter adPresenter)
            adPresenter.Texts.Lookup = ui.Texts.InSelectedLanguage;
        var themeManager = ThemesScene.BuildManager(options, saved, templates);
        if (options.Theme is { } themeId)
        {
            if (themeManager.themes.FirstOrDefault(t => t.Id == themeId) is { } theme)
                themeManager.CurrentTheme = theme;
            else
                Log.Warning($"There is no theme {themeId}; the saved one stays.");
        }
        var paper = PaperScene.Build(options, saved, sound, ui, themeManager, templates);
        var themes = ThemesScene.Build(themeManager, ui, paper, sound, ads);
        var analytics = AnalyticsScene.Build(options, saved, ui, paper);
        var requests = RequestPopupsScene.Build(saved, ui, paper, analytics, ads);
        var notifications = NotificationsScene.Build(runtime, options, saved, ui);
        if (ads.Presenter is CanvasAdPresenter housePresenter)
        {
            housePresenter.Shows = notifications.HouseAdShows;
            // A house banner's "Open" opens what it speaks of: the themes' shop, or the settings with the reminders' switch.
            var (shop, popupEvent, settings) = (themes.Shop, ui.PopupEvent, ui.Settings);
            housePresenter.HouseAdOpened += ad =>
            {
                if (ad.Name == "themes")
                    shop.Open();
                else if (ad.Name == "reminders")
                    popupEvent.ShowPopup(settings.SceneObject);
            };
        }
        var bannerSpace = AdsScene.AddBannerSpace(ui.Root, ads.Manager);
        // Popups give up the banner's room, so that none of their buttons lies under it.
        ui.PopupRoot.SceneObject.AddComponent<Packs.AdsManager.BannerClearance>(c =>
        {
            c.bannerSpace = bannerSpace.Space;
            c.adsManager = ads.Manager;
        });
        var help = UiScene.BuildHelpText(ui, bannerSpace, themeManager, saved, paper);
        TeachingScene.Build(ui, help, saved, paper, themeManager);
        // The paper stays clear of the help and teaching lines and the banner's room below it (and, once the play row
        // and the toasts are built, of the title and buttons above it and of the toasts' place).
        paper.Framing.keepAbove = [help];
        paper.Framing.adsManager = ads.Manager;
        AdsScene.AddFocusPlacements(ads);
        ads.BindGameWin(paper.LevelGeneratorEvent.onGameWin);
        var aids = PlayAidsScene.Build(options, templates, saved, ui, paper, ads);
        var daily = DailyScene.Build(options, saved, ui, paper, aids);
        var editor = EditorScene.Build(options, saved, ui, paper, aids);
        var focus = FocusScene.Build(options, ui, paper, aids);
        var goal = GoalScene.Build(ui, paper);
        paper.Framing.keepBelow = [ui.Hud, aids.LeftButtons.ParentRect!, goal.Card];
        var popups = UiScene.Finish(ui, themes, requests, aids, bannerSpace, out var toastPlace);
        paper.Framing.keepAboveShownOrNot = [toastPlace];
        PlayAidsScene.FinishPopups(aids, popups, ui.Settings);
        // Last, so that what it starts (the ads) finds the whole scene in place.
        new SceneObject("Startup Config").AddComponent<GameComponents.StartupConfig.StartupConfig>(s => s.onStartup = onStartup);
        if (options.Open is { } screen)
            StartScreen.Attach(screen, ui, themes, requests, aids, analytics, ads, themeManager, goal);
        if (options.Popups > 0)
            PopupStack.Attach(options.Popups, ui, themes, requests, aids, themeManager, popups);
        var autoplay = options.Autoplay || options.FoldLoop
            ? Autoplay.Attach(paper, ui, ads, options.AutoplayLevels, options.AutoplayRandomTaps, options.AutoplayLeaveRate, options.FoldLoop)
            : null;
        if (options.WinCaptures is { } captures)
            WinCaptures.Attach(paper, captures);
        return new BuiltScene(saved, ads, sound, ui, themeManager, paper, themes, analytics, requests, notifications, bannerSpace, aids, popups, autoplay) { Daily = daily, Goal = goal, Editor = editor, Focus = focus };
    }

    /// <summary>The content folder beside the game, or the repository's when run from a build folder without one.</summary>
    public static string FindContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels")))
                return candidate;
        }
        return beside;
    }

    private static SceneObject CreateTemplatesRoot()
    {
        // Inactive: the templates (levels, strips, tiles, backgrounds) wait under it to be cloned.
        var root = new SceneObject("Templates");
        root.SetActive(false);
        return root;
    }
}

/// <summary>The scene as <see cref="GameScene.Build"/> made it, area by area.</summary>
/// <remarks>
/// <c>Popups</c>: The popup manager, started once every popup was in place.
/// <c>Autoplay</c>: The automated player, when the options asked for one.
/// </remarks>
internal sealed record BuiltScene(
    SavedDataArea Saved,
    AdsArea Ads,
    SoundArea Sound,
    UiArea Ui,
    GameComponents.ThemeManager.ThemeManager ThemeManager,
    PaperArea Paper,
    ThemesArea Themes,
    AnalyticsArea Analytics,
    RequestPopupsArea Requests,
    NotificationsArea Notifications,
    BannerSpace BannerSpace,
    PlayAidsArea Aids,
    Packs.Popup.PopupManager Popups,
    Autoplay? Autoplay) : IDisposable
{
    /// <summary>Today's puzzle, its button and its streak.</summary>
    public required DailyArea Daily { get; init; }

    /// <summary>The picture to make: its card in the play band and the enlarged view.</summary>
    public required GoalArea Goal { get; init; }

    /// <summary>The editor, the kept levels and the play of codes.</summary>
    public required EditorArea Editor { get; init; }

    /// <summary>The focus the keyboard and the gamepad move.</summary>
    public required GameComponents.DesktopControls.FocusNavigation Focus { get; init; }

    /// <summary>Ends what the scene started outside the engine: the analytics service's writer.</summary>
    public void Dispose() => Analytics.Service.Dispose();
}
