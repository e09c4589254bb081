using Crease.Engine;
using Crease.Services.Ads;
using Packs.AdsManager;

namespace Crease.App.Scene;

/// <summary>House ads on the simulated ad network: the ads manager and controller, the banner's space, the paced interstitial between levels.</summary>
internal static class AdsScene
{
    /// <summary>The ads manager and controller, started by the start-up settings' event.</summary>
    public static void Build(SceneContext scene, EditorEvent onStartup)
    {
        var ads = AdsSceneBuilder.Build(AdsSettings.Load(scene.Content("settings.json")), scene.SessionIndex, onStartup);
        scene.Ads = ads;
        scene.AdsManager = ads.Manager;
    }

    /// <summary>Keeps the banner's strip clear of the game's UI and binds the interstitial to the game-win event.</summary>
    public static void Finish(SceneContext scene)
    {
        if (scene.Ads is not { } ads)
            return;
        AdsSceneBuilder.AddBannerSpace(scene.UiRoot, ads.Manager);
        ads.BindGameWin(scene.LevelGeneratorEvent.onGameWin);
    }
}
