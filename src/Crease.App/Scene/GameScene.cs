using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.App.Scene;

/// <summary>Builds the game's scene: the assets, objects, field values and event bindings an editor would store.</summary>
/// <remarks>Each area of the scene has its own file and returns what it made; an area takes what it needs from the
/// areas before it as parameters, so the order below is the only one that compiles.</remarks>
internal static class GameScene
{
    /// <summary>Fills <paramref name="runtime"/> with the scene.</summary>
    /// <remarks>
    /// Built forward only: each area takes what it needs from the areas before it as parameters and nothing is
    /// written into an earlier area's objects afterwards. The popups and the keys need each other: the popup manager
    /// registers the popups of every area (the play aids', the focus map's), and the desktop keys and the focus
    /// navigation need that manager. <see cref="UiScene.Finish"/> is the binding step; it returns the
    /// <see cref="PopupsArea"/> the keys and the navigation are then built from.
    /// </remarks>
    public static BuiltScene Build(EngineRuntime runtime, SceneOptions options)
    {
        runtime.App.TargetFrameRate = 60;
        var templates = CreateTemplatesRoot();
        var onStartup = new EditorEvent();
        var saved = SavedDataScene.Build(options);
        var sound = SoundScene.Build(options, saved);
        var ui = UiScene.Build(runtime, options, saved, sound);
        var themeManager = ThemesScene.BuildManager(options, saved, templates);
        var paper = PaperScene.Build(options, saved, sound, ui, themeManager, templates);
        var notifications = NotificationsScene.Build(runtime, options, saved, ui);
        var ads = AdsScene.Build(AdsSettings.Load(options.Content("settings.json")), saved.SessionIndex, onStartup, ui.Texts.InSelectedLanguage, notifications.HouseAdShows);
        var themes = ThemesScene.Build(themeManager, ui, paper, sound, ads);
        var analytics = AnalyticsScene.Build(options, saved, ui, paper);
        var requests = RequestPopupsScene.Build(saved, ui, paper, analytics, ads);
        AdsScene.BindHouseAdOpen(ads, themes, ui);
        var bannerSpace = AdsScene.AddBannerSpace(ui.Root, ui.PopupRoot, ads.Manager);
        var help = UiScene.BuildHelpText(ui, bannerSpace, themeManager, saved, paper);
        TeachingScene.Build(ui, help, saved, paper, themeManager);
        AdsScene.AddFocusPlacements(ads);
        ads.BindGameWin(paper.LevelGeneratorEvent.onGameWin);
        var dailyPlay = DailyScene.BuildPlay(options, saved, paper);
        var aids = PlayAidsScene.Build(options, templates, saved, ui, paper, ads, dailyPlay);
        var daily = DailyScene.Build(options, dailyPlay, saved, ui, aids);
        var editor = EditorScene.Build(options, saved, ui, paper, aids);
        var goal = GoalScene.Build(ui, paper);
        var focusLook = FocusScene.Build(options, ui);
        var popups = UiScene.Finish(ui, themes, requests, aids, goal, editor, focusLook, bannerSpace);
        var keys = PlayAidsScene.BuildKeys(paper, aids, popups, ui);
        var focus = FocusScene.Bind(focusLook, keys, ui, paper);
        // The paper stays clear of the help and teaching lines and the banner's room below it, of the title, the play
        // buttons and the goal card above it, and of the toasts' place.
        var framing = PaperScene.AddFraming(paper, saved, ads, keepAbove: [help], keepBelow: [ui.Hud, aids.LeftButtons.ParentRect!, goal.Card], keepAboveShownOrNot: [popups.ToastPlace]);
        if (options.Open is { } screen)
            StartScreen.Attach(screen, ui, themes, requests, aids, analytics, ads, themeManager, goal);
        if (options.Popups > 0)
            PopupStack.Attach(options.Popups, ui, themes, requests, aids, themeManager, popups.Manager);
        var autoplay = options.Autoplay || options.FoldLoop
            ? Autoplay.Attach(paper, ui, ads, options.AutoplayLevels, options.AutoplayRandomTaps, options.AutoplayLeaveRate, options.FoldLoop)
            : null;
        if (options.WinCaptures is { } captures)
            WinCaptures.Attach(paper, captures);
        var scene = new BuiltScene(saved, ads, sound, ui, themeManager, paper, themes, analytics, requests, notifications, bannerSpace, aids, popups.Manager, autoplay)
        {
            Daily = daily,
            Goal = goal,
            Editor = editor,
            Focus = focus,
            Keys = keys,
            Framing = framing,
        };
        AddStartup(scene, onStartup);
        return scene;
    }

    /// <summary>The start-up event's sender; it takes the whole scene, so what it starts (the ads) finds every area in place.</summary>
    private static void AddStartup(BuiltScene scene, EditorEvent onStartup)
    {
        _ = scene;
        new SceneObject("Startup Config").AddComponent<GameComponents.StartupConfig.StartupConfig>(s => s.onStartup = onStartup);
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

    /// <summary>The desktop keys.</summary>
    public required GameComponents.DesktopControls.DesktopControls Keys { get; init; }

    /// <summary>What keeps the level's paper in view, clear of the UI around it.</summary>
    public required GameComponents.LevelView.LevelFraming Framing { get; init; }

    /// <summary>The picture to make: its card in the play band and the enlarged view.</summary>
    public required GoalArea Goal { get; init; }

    /// <summary>The editor, the kept levels and the play of codes.</summary>
    public required EditorArea Editor { get; init; }

    /// <summary>The focus the keyboard and the gamepad move.</summary>
    public required GameComponents.DesktopControls.FocusNavigation Focus { get; init; }

    /// <summary>Ends what the scene started outside the engine: the analytics service's writer.</summary>
    public void Dispose() => Analytics.Service.Dispose();
}
