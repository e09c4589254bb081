using Crease.Services.Ads;
using Crease.Engine;

namespace Crease.Testing.Ads;

/// <summary>A presenter without a screen: each full-screen card finishes by itself after a set time, and the banner is only remembered.</summary>
/// <remarks>Its timers run on the run's clock (or the <see cref="TimeProvider"/> given), so a test steps frames instead of waiting.</remarks>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly Lock _lock = new();
    private readonly TimeProvider _time;
    private ITimer? _cardTimer;
    private object? _bannerOwner;
    private Action? _bannerClicked;
    private AdFormat? _showing;
    private int _shownCount;
    private AdPosition _bannerPosition;
    private AdSize _bannerSize;

    /// <summary>A presenter whose cards run on <paramref name="time"/> (the current run's clock when null).</summary>
    public HeadlessAdPresenter(TimeProvider? time = null)
    {
        _time = time ?? EngineRuntime.Current.TimeProvider;
    }

    /// <summary>Seconds a card stays on screen.</summary>
    public double WatchSeconds { get; set; } = 5;

    /// <summary>True: the viewer watches each card to its end, then closes it. False: the viewer closes it before the end.</summary>
    public bool WatchToEnd { get; set; } = true;

    /// <summary>The format of the card on screen, if any.</summary>
    public AdFormat? ShowingFormat
    {
        get
        {
            lock (_lock)
                return _showing;
        }
    }

    /// <summary>Number of cards put on screen so far.</summary>
    public int FullScreenShownCount
    {
        get
        {
            lock (_lock)
                return _shownCount;
        }
    }

    /// <summary>True while a banner strip is on screen.</summary>
    public bool BannerVisible
    {
        get
        {
            lock (_lock)
                return _bannerOwner is not null;
        }
    }

    /// <summary>Where the latest strip shown is anchored.</summary>
    public AdPosition BannerPosition
    {
        get
        {
            lock (_lock)
                return _bannerPosition;
        }
    }

    /// <summary>The size of the latest strip shown.</summary>
    public AdSize BannerSize
    {
        get
        {
            lock (_lock)
                return _bannerSize;
        }
    }

    /// <inheritdoc/>
    public bool ShowFullScreen(AdFormat format, Action onWatchedToEnd, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onWatchedToEnd);
        ArgumentNullException.ThrowIfNull(onClosed);
        lock (_lock)
        {
            if (_showing is not null)
                return false;
            _showing = format;
            _shownCount++;
            var watchToEnd = WatchToEnd;
            _cardTimer = _time.CreateTimer(_ =>
            {
                lock (_lock)
                {
                    if (_showing is null)
                        return;
                    _showing = null;
                    _cardTimer?.Dispose();
                    _cardTimer = null;
                }
                if (watchToEnd)
                    onWatchedToEnd();
                onClosed();
            }, null, TimeSpan.FromSeconds(Math.Max(0.001, WatchSeconds)), Timeout.InfiniteTimeSpan);
        }
        return true;
    }

    /// <inheritdoc/>
    public void ShowBanner(object owner, AdPosition position, AdSize size, Action onClicked)
    {
        lock (_lock)
        {
            _bannerOwner = owner;
            _bannerClicked = onClicked;
            _bannerPosition = position;
            _bannerSize = size;
        }
    }

    /// <inheritdoc/>
    public void HideBanner(object owner)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_bannerOwner, owner))
                return;
            _bannerOwner = null;
            _bannerClicked = null;
        }
    }

    /// <summary>Taps the banner strip on screen, if any.</summary>
    public void ClickBanner()
    {
        Action? clicked;
        lock (_lock)
            clicked = _bannerClicked;
        clicked?.Invoke();
    }
}
