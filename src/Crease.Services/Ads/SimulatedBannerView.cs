namespace Crease.Services.Ads;

/// <summary>A house banner: loads after the network's load time, shows its strip while visible and filled, reloads after a tap.</summary>
internal sealed class SimulatedBannerView(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position) : IBannerView
{
    private readonly Lock _lock = new();
    private bool _visible = true;
    private bool _hasAd;
    private bool _everLoaded;
    private bool _loading;
    private bool _destroyed;

    public event Action? Opening;

    public event Action<AdError>? FailedToLoad;

    public event Action? Loaded;

    public event Action? Closed;

    public void Load(AdRequest request)
    {
        lock (_lock)
        {
            if (_destroyed || _loading)
                return;
            _loading = true;
        }
        network.After(network.Settings.LoadSeconds, () =>
        {
            var error = network.DrawLoadOutcome(AdFormat.Banner, unitId);
            lock (_lock)
            {
                if (_destroyed)
                    return;
                _loading = false;
                if (error is null)
                    _hasAd = _everLoaded = true;
            }
            if (error is null)
                Loaded?.Invoke();
            else
                FailedToLoad?.Invoke(error);
            Refresh();
        });
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void Destroy()
    {
        lock (_lock)
            _destroyed = true;
        Refresh();
    }

    public float GetHeightInPixels()
    {
        lock (_lock)
            return _everLoaded ? size.Height : 0;
    }

    private void SetVisible(bool visible)
    {
        lock (_lock)
            _visible = visible;
        Refresh();
    }

    /// <summary>Brings the strip on screen in line with the view's state, on the main thread.</summary>
    private void Refresh() => network.OnMainThread(() =>
    {
        bool show;
        lock (_lock)
            show = _visible && _hasAd && !_destroyed;
        if (show)
            network.Presenter.ShowBanner(this, position, size, OnClicked);
        else
            network.Presenter.HideBanner(this);
    });

    /// <summary>A tap opens the ad's landing and uses the ad up; with no landing page on the desktop the player is back at once and a new ad is loaded.</summary>
    private void OnClicked()
    {
        lock (_lock)
        {
            if (!_hasAd || _destroyed)
                return;
            _hasAd = false;
        }
        network.Raise(() => Opening?.Invoke());
        network.Raise(() => Closed?.Invoke());
        Refresh();
        Load(new AdRequest());
    }
}
