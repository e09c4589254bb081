using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>Draws the house ads with the engine's UI, over everything else: full-screen cards and the banner strip.</summary>
/// <remarks>
/// Cards sit on a canvas above the game's and the banner's, laid out for 540 x 960 and scaled to the window; a
/// dimmed screen behind the card takes every tap, so nothing below (the paper included) hears the pointer while
/// a card shows. An interstitial or app-open card shows its close button after
/// <see cref="AdsSettings.CloseButtonSeconds"/>; a rewarded card runs a progress bar for
/// <see cref="AdsSettings.RewardedSeconds"/> and earns its reward only when the bar is full, while its close
/// button, from the same time as the others' on, lets the player leave early without it. The strip sits on a
/// canvas of its own whose units are screen pixels, so it is exactly as tall as the banner's size says; it
/// takes the taps that land on it. The ads advertise the game's own features, in turn. Everything is built the
/// first time it is needed (again if the scene took it away) and is only shown and hidden after that. The
/// network calls it on the main thread, and it reports back there, during a frame.
/// </remarks>
public sealed class CanvasAdPresenter : IAdPresenter
{
    /// <summary>The sorting order of the card's canvas: above the game's canvases, its popups and the banner.</summary>
    public const int CardSortingOrder = 1000;

    /// <summary>The sorting order of the banner's canvas: above the game's canvases and popups.</summary>
    public const int BannerSortingOrder = 950;

    private readonly IReadOnlyList<HouseAd> _ads;
    private HouseAdCard? _card;
    private HouseAdBanner? _banner;
    private object? _bannerOwner;
    private object? _lastBannerOwner;
    private int _nextCardAd;
    private int _nextBannerAd;
    private HouseAd? _bannerAd;

    /// <summary>A presenter that times its cards by <paramref name="settings"/> and shows <paramref name="ads"/> in turn (the game's catalogue when null).</summary>
    public CanvasAdPresenter(AdsSettings settings, IReadOnlyList<HouseAd>? ads = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        CloseButtonSeconds = settings.CloseButtonSeconds;
        RewardedSeconds = settings.RewardedSeconds;
        _ads = ads is { Count: > 0 } ? ads : HouseAd.Catalog;
    }

    /// <summary>Seconds of game time before a card can be closed.</summary>
    public double CloseButtonSeconds { get; }

    /// <summary>Seconds of game time a rewarded card runs before its reward is earned.</summary>
    public double RewardedSeconds { get; }

    /// <summary>Whether an ad of the catalogue has anything to say here and now (all have when null); asked at every showing.</summary>
    /// <remarks>When none has, the first of the catalogue shows.</remarks>
    public Func<HouseAd, bool>? Shows { get; set; }

    /// <summary>The font of the ads' texts; the labels' default font when null.</summary>
    public Font? Font { get; set; }

    /// <summary>The words of the cards and the strip, in the game's language; read at every showing.</summary>
    public ServiceTexts Texts { get; } = new();

    /// <summary>The format of the card on screen, if any.</summary>
    public AdFormat? ShowingFormat => Card is { IsShowing: true } card ? card.Format : null;

    /// <summary>The headline of the card on screen, if any.</summary>
    public string? ShowingHeadline => Card is { IsShowing: true } card ? card.Headline : null;

    /// <summary>True once the card on screen may be closed, which is when its close button shows.</summary>
    public bool CloseButtonShown => Card is { Closable: true };

    /// <summary>The close button of the card, once built, so that a player (or a test) can find and press it.</summary>
    public Button? CloseButton => Card?.CloseButton;

    /// <summary>How far the rewarded card on screen has run to its reward, 0 to 1.</summary>
    public float RewardProgress => Card?.RewardProgress ?? 0;

    /// <summary>True while a banner strip is on screen.</summary>
    public bool BannerVisible => _bannerOwner is not null && Banner is { } banner && banner.SceneObject.ActiveSelf;

    /// <summary>The headline of the strip on screen, if any.</summary>
    public string? BannerHeadline => BannerVisible ? Banner!.Headline : null;

    /// <summary>The strip's rectangle, once built, in screen pixels once the frame's layout has run.</summary>
    public RectTransform? BannerStrip => Banner?.Strip;

    private HouseAdCard? Card => EngineObject.Exists(_card) ? _card : null;

    /// <summary>The next ad at <paramref name="next"/> in turn that has something to say, moving past it.</summary>
    private HouseAd NextAd(ref int next)
    {
        for (var tried = 0; tried < _ads.Count; tried++)
        {
            var ad = _ads[next++ % _ads.Count];
            if (Shows?.Invoke(ad) ?? true)
                return ad;
        }
        return _ads[0];
    }

    private HouseAdBanner? Banner => EngineObject.Exists(_banner) ? _banner : null;

    /// <summary>The player opened a house banner: the game shows what the ad speaks of (its <see cref="HouseAd.Name"/>). Main thread.</summary>
    public event Action<HouseAd>? HouseAdOpened;

    /// <inheritdoc/>
    public bool ShowFullScreen(AdFormat format, Action onWatchedToEnd, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onWatchedToEnd);
        ArgumentNullException.ThrowIfNull(onClosed);
        var card = Card ?? BuildCard();
        if (card.IsShowing)
            return false;
        var ad = NextAd(ref _nextCardAd);
        card.Show(format, ad, CloseButtonSeconds, RewardedSeconds, onWatchedToEnd, onClosed, Texts);
        return true;
    }

    /// <inheritdoc/>
    public void ShowBanner(object owner, AdPosition position, AdSize size, Action onClicked)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onClicked);
        var banner = Banner ?? BuildBanner();
        // A new banner view brings the next ad; the same view shown again keeps its own.
        if (!ReferenceEquals(owner, _lastBannerOwner) || _bannerAd is null || !(Shows?.Invoke(_bannerAd) ?? true))
            _bannerAd = NextAd(ref _nextBannerAd);
        _bannerOwner = _lastBannerOwner = owner;
        var ad = _bannerAd;
        banner.Show(position, size, ad, () =>
        {
            onClicked();
            HouseAdOpened?.Invoke(ad);
        }, Texts);
    }

    /// <inheritdoc/>
    public void HideBanner(object owner)
    {
        if (!ReferenceEquals(owner, _bannerOwner))
            return;
        _bannerOwner = null;
        Banner?.Hide();
    }

    private HouseAdCard BuildCard()
    {
        var root = RectTransform.NewObject("House Ad Card");
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<CanvasScaler>();
        // A full-screen ad keeps the back key from the game below it.
        root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = CardSortingOrder;
            c.OwnsBackKey = true;
        });
        _card = HouseAdCard.Build(root, Font);
        return _card;
    }

    private HouseAdBanner BuildBanner()
    {
        var root = RectTransform.NewObject("House Ad Banner");
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = BannerSortingOrder);
        _banner = HouseAdBanner.Build(root, Font);
        return _banner;
    }
}
