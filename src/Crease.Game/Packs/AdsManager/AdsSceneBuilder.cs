using System.Numerics;
using Crease.Services.Ads;
using GameComponents.AdsController;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Packs.AdsManager;

/// <summary>Wires the ads into a scene the way an editor would store them: the network, what draws it, the manager, the controller and their bindings.</summary>
/// <remarks>
/// What the scene must still do itself: add one to the saved session counter at every launch before the
/// start-up event is raised (so the first launch stays free of interstitials and banners), and bind the
/// game-win event with <see cref="AdsScene.BindGameWin"/>; nothing else should ask for an interstitial.
/// The start-up component raises its event as it is created, so build the ads in its configure callback:
/// <c>AddComponent&lt;StartupConfig&gt;(s =&gt; ads = AdsSceneBuilder.Build(settings, sessionIndex, s.onStartup))</c>.
/// </remarks>
public static class AdsSceneBuilder
{
    /// <summary>The shortest time between two interstitials that the builder lets a scene set.</summary>
    public const float MinimumSecondsBetweenInterstitials = 90;

    /// <summary>Creates the house network from <paramref name="settings"/> (disposed with the scene), the manager with the network's unit ids and banner position, and the controller, and binds the controller's start to <paramref name="onStartup"/>.</summary>
    /// <param name="settings">The network's settings, usually <see cref="AdsSettings.Load"/> of the content's settings file.</param>
    /// <param name="sessionIndex">The saved launch counter the controller reads.</param>
    /// <param name="onStartup">The scene's start-up event: it starts the ads and asks for the banner (which stays away in the first session).</param>
    /// <param name="presenter">What draws the ads; a <see cref="CanvasAdPresenter"/> with the labels' default font when null.</param>
    /// <param name="time">The network's clock; the run's clock when null.</param>
    /// <param name="deltaTimeShowAds">Seconds between two interstitials; raised to <see cref="MinimumSecondsBetweenInterstitials"/> when shorter.</param>
    public static AdsScene Build(AdsSettings settings, SavedDataIntObject sessionIndex, EditorEvent onStartup, IAdPresenter? presenter = null, TimeProvider? time = null, float deltaTimeShowAds = MinimumSecondsBetweenInterstitials)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sessionIndex);
        ArgumentNullException.ThrowIfNull(onStartup);
        presenter ??= new CanvasAdPresenter(settings);
        var network = new SimulatedAdNetwork(settings, presenter, time);
        new SceneObject("Ads Network").AddComponent<AdNetworkLifetime>(l => l.network = network);

        var manager = CreateManager(network);

        if (!(deltaTimeShowAds >= MinimumSecondsBetweenInterstitials))
        {
            Log.Warning($"{deltaTimeShowAds} s between interstitials is too short for the players; {MinimumSecondsBetweenInterstitials} s is used.");
            deltaTimeShowAds = MinimumSecondsBetweenInterstitials;
        }
        var controller = SharedAsset.Create<AdsController>("Ads Controller", c =>
        {
            c.adsManager = manager;
            c.sessionIndex = sessionIndex;
            c.deltaTimeShowAds = deltaTimeShowAds;
        });
        onStartup.Bind(controller, static c => c.Init());
        onStartup.Bind(controller, static c => c.ShowBanner());
        return new AdsScene(network, presenter, manager, controller);
    }

    /// <summary>The ads manager on <paramref name="network"/>, with the unit ids, banner position and on/off switch of the network's settings.</summary>
    public static AdsManager CreateManager(SimulatedAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        var settings = network.Settings;
        var ids = settings.UnitIds;
        return SharedAsset.Create<AdsManager>("Ads Manager", m =>
        {
            m.network = network;
            m.enableAds = settings.Enabled;
            m.bannerPosition = settings.BannerPosition;
            m.androidBannerId = m.iosBannerId = ids.Banner;
            m.androidInterstitialId = m.iosInterstitialId = ids.Interstitial;
            m.androidRewardId = m.iosRewardId = ids.Rewarded;
            m.androidRewardInterstitialId = m.iosRewardInterstitialId = ids.RewardedInterstitial;
            m.androidAppOpenAdId = m.iosAppOpenAdId = ids.AppOpen;
        });
    }

    /// <summary>Keeps room for the banner on <paramref name="canvasRoot"/> at the edge where <paramref name="manager"/> anchors it.</summary>
    /// <remarks>Put the game's UI that sits at that edge under <see cref="BannerSpace.Clear"/>, anchored to it, and it rides on the banner's inner edge; with no banner the room is 0 tall.</remarks>
    public static BannerSpace AddBannerSpace(RectTransform canvasRoot, AdsManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var atTop = manager.bannerPosition is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        var edge = atTop ? 1f : 0f;

        // The view sits on a rectangle as big as the canvas, so that every change of the window's shape re-applies the height.
        var area = RectTransform.NewObject("Banner Area", canvasRoot);
        area.Stretch();
        var space = RectTransform.NewObject("Banner Space", area);
        space.AnchorMin = new Vector2(0, edge);
        space.AnchorMax = new Vector2(1, edge);
        space.Pivot = new Vector2(0.5f, edge);
        space.SizeDelta = Vector2.Zero;
        var clear = RectTransform.NewObject("Clear Of Banner", space);
        clear.AnchorMin = new Vector2(0, 1 - edge);
        clear.AnchorMax = new Vector2(1, 1 - edge);
        clear.Pivot = new Vector2(0.5f, edge);
        clear.SizeDelta = Vector2.Zero;
        var view = area.SceneObject.AddComponent<BannerSizeViewUI>(v =>
        {
            v.adsManager = new InterfaceObject<IAdsManager>(manager);
            v.bannerRect = space;
        });
        return new BannerSpace(view, space, clear);
    }
}
