using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>Builds the game's scene: the assets, objects, field values and event bindings an editor would store.</summary>
/// <remarks>Each area of the scene has its own file; they are built in the order below, which is the order the
/// game's pieces need each other in.</remarks>
internal static class GameScene
{
    /// <summary>Fills the current run with the scene.</summary>
    public static SceneContext Build(EngineRuntime runtime, SceneOptions options)
    {
        runtime.App.TargetFrameRate = 60;
        var scene = new SceneContext(options);
        var onStartup = new EditorEvent();
        SavedDataScene.Build(scene);
        AdsScene.Build(scene, onStartup);
        SoundScene.Build(scene);
        UiScene.Build(scene);
        ThemesScene.BuildManager(scene);
        PaperScene.Build(scene);
        ThemesScene.Build(scene);
        AnalyticsScene.Build(scene);
        RequestPopupsScene.Build(scene);
        NotificationsScene.Build(scene, runtime);
        AdsScene.Finish(scene);
        // After every receiver of the game win is bound: the replay takes them over.
        var aids = PlayAidsScene.Build(scene, scene.AdsManager, scene.Ads?.Controller);
        UiScene.Finish(scene);
        PlayAidsScene.FinishPopups(aids, scene.PopupRoot.SceneObject.GetComponent<Packs.Popup.PopupManager>()!, scene.Settings);
        // Last, so that what it starts (the ads) finds the whole scene in place.
        new SceneObject("Startup Config").AddComponent<GameComponents.StartupConfig.StartupConfig>(s => s.onStartup = onStartup);
        if (options.Autoplay)
            Autoplay.Attach(scene, options.AutoplayLevels, options.AutoplayRandomTaps, options.AutoplayLeaveRate);
        if (options.WinCaptures is { } captures)
            WinCaptures.Attach(scene, captures);
        return scene;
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
}
