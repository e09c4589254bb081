using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>A rewarded ad the test drives.</summary>
public sealed class FakeRewardedAd : IRewardedAd
{
    private readonly FakeAdNetwork _network;

    internal FakeRewardedAd(FakeAdNetwork network) => _network = network;

    /// <inheritdoc/>
    public event Action? Closed;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToLoad;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToShow;

    /// <inheritdoc/>
    public event Action? Opening;

    /// <inheritdoc/>
    public event Action<AdReward>? UserEarnedReward;

    /// <inheritdoc/>
    public event Action? Loaded;

    /// <inheritdoc/>
    public event Action<AdValue>? Paid;

    /// <summary>What <see cref="IsLoaded"/> reports: true after <see cref="RaiseLoaded"/>, false after a show.</summary>
    public bool HasAd { get; set; }

    /// <summary>Number of shows asked for.</summary>
    public int ShowCount { get; private set; }

    /// <inheritdoc/>
    public void Load(AdRequest request) => _network.Record("Load Rewarded");

    /// <inheritdoc/>
    public void Show()
    {
        ShowCount++;
        HasAd = false;
        _network.Record("Rewarded.Show");
    }

    /// <inheritdoc/>
    public bool IsLoaded() => HasAd;

    /// <summary>Gives the ad an ad and raises the loaded event.</summary>
    public void RaiseLoaded()
    {
        HasAd = true;
        Loaded?.Invoke();
    }

    /// <summary>Raises the failed-to-load event.</summary>
    public void RaiseFailedToLoad(string message = "No ad to show.") => FailedToLoad?.Invoke(new AdError(AdError.NoFill, message));

    /// <summary>Raises the failed-to-show event.</summary>
    public void RaiseFailedToShow(string message = "Another full-screen ad is on screen.")
        => FailedToShow?.Invoke(new AdError(AdError.AlreadyShowing, message));

    /// <summary>Raises the opening event.</summary>
    public void RaiseOpening() => Opening?.Invoke();

    /// <summary>Raises the reward event.</summary>
    public void RaiseUserEarnedReward() => UserEarnedReward?.Invoke(new AdReward("Reward", 1));

    /// <summary>Raises the paid event.</summary>
    public void RaisePaid() => Paid?.Invoke(new AdValue(1000, "USD"));

    /// <summary>Raises the closed event.</summary>
    public void RaiseClosed() => Closed?.Invoke();
}
