using System.Numerics;
using Crease.Engine;
using Crease.Services.Ads;
using GameComponents.AdsController;
using Packs.AdsManager;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Scene;

/// <summary>House ads on the simulated ad network: the network, what draws it, the ads manager and the pacing controller; the banner's space; the paced interstitial between levels.</summary>
/// <remarks>
/// The launch counter must already count this launch when the start-up event is raised (so the first launch
/// stays free of interstitials and banners), and the game-win event is the only moment an interstitial may
/// come (<see cref="AdsArea.BindGameWin"/>); nothing else should ask for one.
/// </remarks>
internal static class AdsScene
{
    /// <summary>The shortest time between two interstitials that the scene may set.</summary>
    public const float MinimumSecondsBetweenInterstitials = 90;

    /// <summary>Creates the house network from <paramref name="settings"/> (disposed with the scene), the manager with the network's unit ids and banner position, and the controller, and binds the controller's start to <paramref name="onStartup"/>.</summary>
    /// <param name="settings">The network's settings, usually <see cref="AdsSettings.Load"/> of the content's settings file.</param>
    /// <param name="sessionIndex">The saved launch counter the controller reads.</param>
    /// <param name="onStartup">The scene's start-up event: it starts the ads and asks for the banner (which stays away in the first session).</param>
    /// <param name="texts">The words of the house ads in the selected language (the UI's texts); English when null.</param>
    /// <param name="shows">Whether a house ad has anything to say here and now (the notifications area's answer); all have when null.</param>
    /// <param name="presenter">What draws the ads; a <see cref="CanvasAdPresenter"/> with the labels' default font, <paramref name="texts"/> and <paramref name="shows"/> when null.</param>
    /// <param name="time">The network's clock; the run's clock when null.</param>
    /// <param name="deltaTimeShowAds">Seconds between two interstitials; raised to <see cref="MinimumSecondsBetweenInterstitials"/> when shorter.</param>
    public static AdsArea Build(AdsSettings settings, SavedDataIntObject sessionIndex, EditorEvent onStartup, Func<string, string?>? texts = null, Func<HouseAd, bool>? shows = null, IAdPresenter? presenter = null, TimeProvider? time = null, float deltaTimeShowAds = MinimumSecondsBetweenInterstitials)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sessionIndex);
        ArgumentNullException.ThrowIfNull(onStartup);
        if (presenter is null)
        {
            var house = new CanvasAdPresenter(settings) { Shows = shows };
            house.Texts.Lookup = texts;
            presenter = house;
        }
        var network = new SimulatedAdNetwork(settings, presenter, time);
        new SceneObject("Ads Network").AddComponent<AdNetworkLifetime>(l => l.network = network);

        var manager = Packs.AdsManager.AdsManager.ForNetwork(network);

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
        return new AdsArea(network, presenter, manager, controller);
    }

    /// <summary>The app-open ad once one is available after a launch (never on the very first one), and another when the player comes back to the game after many taps.</summary>
    /// <remarks>Both are app-open ads, the format made for coming back to an app; interstitials stay on the game-win event alone.</remarks>
    public static void AddFocusPlacements(AdsArea ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var manager = ads.Manager;
        new SceneObject("Auto Show App Open Ads").AddComponent<AutoShowAppOpenAds>(a =>
        {
            a.adsManager = manager;
            a.triggerOnFirstOpen = false;
        });
        new SceneObject("Auto Show Ads When App Focus").AddComponent<GameComponents.AutoShowAdsWhenAppFocus.AutoShowAdsWhenAppFocus>(a =>
        {
            a.requestClickCount = FocusAdTaps;
            a.actionShowAds.Bind(manager, static m => m.ShowAppOpenAds(null));
        });
    }

    /// <summary>Taps before coming back to the game may bring an app-open ad.</summary>
    public const int FocusAdTaps = 40;

    /// <summary>The binding step between the ads and the themes: a house banner's "Open" opens what it speaks of, the themes' shop (which itself needs the ads manager) or the settings with the reminders' switch.</summary>
    /// <returns>What the banner opens, as bound; null when the ads are not the house ads drawn on the canvas.</returns>
    public static HouseAdTargets? BindHouseAdOpen(AdsArea ads, ThemesArea themes, UiArea ui)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(themes);
        ArgumentNullException.ThrowIfNull(ui);
        if (ads.Presenter is not CanvasAdPresenter house)
            return null;
        var targets = new HouseAdTargets(themes.Shop, ui.PopupEvent, ui.Settings);
        house.HouseAdOpened += ad =>
        {
            if (ad.Name == "themes")
                targets.Shop.Open();
            else if (ad.Name == "reminders")
                targets.PopupEvent.ShowPopup(targets.Settings.SceneObject);
        };
        return targets;
    }

    /// <summary>Keeps room for the banner on <paramref name="canvasRoot"/> at the edge where <paramref name="manager"/> anchors it, and has the popups under <paramref name="popupRoot"/> give up that room, so that none of their buttons lies under it.</summary>
    /// <remarks>Put the game's UI that sits at that edge under <see cref="BannerSpace.Clear"/>, anchored to it, and it rides on the banner's inner edge; with no banner the room is 0 tall.</remarks>
    public static BannerSpace AddBannerSpace(RectTransform canvasRoot, RectTransform popupRoot, Packs.AdsManager.AdsManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(popupRoot);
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
        // The room is as tall as the banner view, shown or hidden; what stands on the banner only while it shows sits in this one.
        var clearWhileShown = RectTransform.NewObject("Clear Of Shown Banner", area);
        clearWhileShown.Stretch();
        clearWhileShown.SceneObject.AddComponent<BannerClearance>(c =>
        {
            c.bannerSpace = space;
            c.adsManager = manager;
        });
        popupRoot.SceneObject.AddComponent<BannerClearance>(c =>
        {
            c.bannerSpace = space;
            c.adsManager = manager;
        });
        return new BannerSpace(view, space, clear, clearWhileShown, manager);
    }
}

/// <summary>What the ads area made.</summary>
/// <param name="Network">The house ad network; disposed with the scene.</param>
/// <param name="Presenter">What draws the ads.</param>
/// <param name="Manager">The ads manager asset, with the network's unit ids.</param>
/// <param name="Controller">The pacing policy, started by the scene's start-up event.</param>
internal sealed record AdsArea(SimulatedAdNetwork Network, IAdPresenter Presenter, Packs.AdsManager.AdsManager Manager, AdsController Controller)
{
    /// <summary>Binds the paced interstitial to <paramref name="onGameWin"/>: the only moment an interstitial may come, between two levels.</summary>
    public void BindGameWin(EditorEvent<int> onGameWin)
    {
        ArgumentNullException.ThrowIfNull(onGameWin);
        onGameWin.Bind(Controller, static (controller, levelIndex) => controller.ShowInterstitialInEvenLevelIndex(levelIndex));
    }
}

/// <summary>The room a canvas keeps for the banner, made by <see cref="AdsScene.AddBannerSpace"/>.</summary>
/// <param name="View">Keeps <paramref name="Space"/> as tall as the banner.</param>
/// <param name="Space">The strip of the canvas the banner covers, at the banner's edge of the screen.</param>
/// <param name="Clear">A line along the inner edge of <paramref name="Space"/>: UI placed under it, anchored to it, stays clear of the banner.</param>
/// <param name="ClearWhileShown">The canvas less the banner's strip while the banner shows, the whole canvas while it does not: UI anchored to its edge rides on the banner only while there is one.</param>
/// <param name="Manager">Whose banner it is.</param>
internal sealed record BannerSpace(BannerSizeViewUI View, RectTransform Space, RectTransform Clear, RectTransform ClearWhileShown, Packs.AdsManager.AdsManager Manager);

/// <summary>What a house banner's "Open" leads to: the themes' shop, and the settings (shown through the popup channel) with the reminders' switch.</summary>
internal sealed record HouseAdTargets(GameComponents.Popups.PopupShop Shop, Packs.Popup.PopupEvent PopupEvent, Packs.Popup.PopupSetting Settings);
