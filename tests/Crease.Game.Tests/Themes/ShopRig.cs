/*
 * Sets the stage for the theme shop tests. The constructor starts the fake ads, puts the themes on
 * the same host, hangs a popup root under a scaled canvas and records toasts. Tests set up Themes,
 * build a popup from these shared parts, act through Tap and LoadReward, and read the outcome
 * through ShownItems, Badges and ToastsShown.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Game.Tests.AdsManagerTests;
using GameComponents.Popups;
using Packs.TextLocalize;
using ToastView;

namespace Crease.Game.Tests.Themes;

/// <summary>The shop and the unlock offer as the builders make them, on a canvas, with themes, an ads manager on the scripted network, and the toasts they raise.</summary>
internal sealed class ShopRig : IDisposable
{
    public ShopRig()
    {
        // Ads come first because the theme rig runs on their host; a frame stepped through Ads
        // therefore moves the themes and popups too.
        Ads = new FakeAdsRig().Started();
        Themes = ThemeRig.OnHost(Ads.Host);
        var root = RectTransform.NewObject("UI");
        root.SceneObject.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(540, 960);
            s.MatchWidthOrHeight = 0.5f;
        });
        root.SceneObject.AddComponent<Canvas>();
        PopupRoot = RectTransform.NewObject("Popups", root);
        PopupRoot.Stretch();
        Toasts = SharedAsset.Create<ToastEvent>("Toasts");
        // Attached before any popup is built, so no toast goes unrecorded.
        Toasts.EventShowToast += ToastsShown.Add;
        Texts = new ThemePopupTexts
        {
            Title = Text("shop", "Themes"),
            Close = Text("close", "Close"),
            InUse = Text("in-use", "In use"),
            Use = Text("use", "Use"),
            Unlock = Text("unlock", "Unlock"),
            Level = Text("level", "Level {0}"),
            LockedToast = Text("locked", "Unlock at level {0}"),
            RewardNotReadyToast = Text("not-ready", "No video is ready yet."),
            OfferTitle = Text("offer-title", "A new theme!"),
            OfferBody = Text("offer-body", "Watch a short video to unlock it."),
            OfferAccept = Text("offer-accept", "Unlock it"),
            OfferDecline = Text("offer-decline", "No, thanks"),
        };
    }

    public FakeAdsRig Ads { get; }

    public ThemeRig Themes { get; }

    public RectTransform PopupRoot { get; }

    public ToastEvent Toasts { get; }

    public List<string> ToastsShown { get; } = [];

    public ThemePopupTexts Texts { get; }

    public PopupShop BuildShop() => ThemePopups.BuildShop(PopupRoot, Themes.Manager, Ads.Manager, Texts, Toasts);

    public PopupInviteUnlockTheme BuildOffer() => ThemePopups.BuildUnlockOffer(PopupRoot, Themes.Manager, Ads.Manager, Texts, Toasts);

    /// <summary>The shop's items that show, in list order.</summary>
    public static List<ItemView> ShownItems(PopupShop shop)
    {
        var list = shop.GetComponent<ListShopView>()!;
        var parent = list.itemViewTemplate!.Transform.Parent!;
        // The parent holds the hidden template beside the clones, and the filter on active objects
        // drops it. Every child must carry an ItemView, or the filter fails on null.
        return [.. parent.Children.Select(c => c.SceneObject.GetComponent<ItemView>()!).Where(i => i.SceneObject.ActiveSelf)];
    }

    /// <summary>The names of the badges an item shows.</summary>
    public static List<string> Badges(ItemView item)
        => [.. new[] { item.groupSelected, item.groupOwned, item.groupUnlocked, item.groupLocked }.Where(g => g!.ActiveSelf).Select(g => g!.Name)];

    /// <summary>A real press and release on the middle of <paramref name="rect"/>, after a frame for layout.</summary>
    public void Tap(Transform rect)
    {
        Ads.Frame();
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)rect).GetWorldCorners(corners);
        // The mean of two opposite corners is the centre: (100, 200) and (300, 260) give (200,
        // 230). Only this point is passed on, so the target must be in view and uncovered.
        var middle = (corners[0] + corners[2]) / 2;
        Ads.Host.Tap(new Vector2(middle.X, middle.Y));
    }

    /// <summary>Makes a rewarded ad ready on the network.</summary>
    public void LoadReward()
    {
        Ads.Rewarded.RaiseLoaded();
        Ads.Frame();
    }

    /// <summary>
    /// English is the only entry, so the fallback gives this text whatever language is selected.
    /// </summary>
    private static TextLocalizeData Text(string name, string english)
        => SharedAsset.Create<TextLocalizeData>(name, d => d.data = [new TextInLanguage { language = Language.English, text = english }]);

    public void Dispose()
    {
        // The themes go first, as they run on the host that belongs to the ads rig.
        Themes.Dispose();
        Ads.Dispose();
    }
}
