/*
 * Combines two independent flags, the game's wish to see the banner and the arrival of an ad, into
 * one showing state. Show and Hide change the wish and the view together, while Request replaces
 * the view and hooks the events that move the loaded flag. Both flags change through setters that
 * notify the owner afterwards, so it reads the new state.
 */
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The banner: the player's wish to see it, its view, and whether the view has an ad.</summary>
internal sealed class BannerSlot(AdsManager owner, AdLoadQueue queue) : AdSlot(owner, queue)
{
    private IBannerView? _view;
    private bool _needShowing;
    private bool _loaded;

    public bool Showing => _loaded && _needShowing;

    /// <summary>The game wants the banner shown, whether or not it has an ad yet.</summary>
    public bool Wanted => _needShowing;

    public float HeightInPixels => _view?.GetHeightInPixels() ?? 0f;

    public void Show()
    {
        if (_needShowing)
            return;
        // Before the first Request there is no view, so only the wish is recorded; Request applies
        // it later.
        _view?.Show();
        SetNeedShowing(true);
    }

    public void Hide()
    {
        if (!_needShowing)
            return;
        _view?.Hide();
        SetNeedShowing(false);
    }

    public void Request()
    {
        _view?.Destroy();
        var view = Network.CreateBannerView(Owner.androidBannerId, AdSize.AnchoredAdaptiveFullWidth(), Owner.bannerPosition);
        _view = view;
        view.Opening += () => OnMainThread(Owner.RaiseAdsClicked);
        view.FailedToLoad += _ => OnMainThread(() => RetryLater(Request));
        view.Loaded += () => OnMainThread(() =>
        {
            Loaded();
            SetLoaded(true);
        });
        view.Closed += () => OnMainThread(() => SetLoaded(false));
        view.Load(CreateRequest());
        // A new view has to follow a wish recorded before it existed.
        if (!_needShowing)
            view.Hide();
    }

    private void SetNeedShowing(bool value)
    {
        _needShowing = value;
        Owner.RaiseBannerShowingChanged();
    }

    private void SetLoaded(bool value)
    {
        _loaded = value;
        Owner.RaiseBannerShowingChanged();
    }
}
