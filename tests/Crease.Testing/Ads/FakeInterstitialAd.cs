using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>An interstitial the test drives.</summary>
public sealed class FakeInterstitialAd : IInterstitialAd
{
    private readonly FakeAdNetwork _network;

    internal FakeInterstitialAd(FakeAdNetwork network) => _network = network;

    /// <inheritdoc/>
    public event Action? Closed;

    /// <inheritdoc/>
    public event Action? Opening;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToLoad;

    /// <inheritdoc/>
    public event Action? Loaded;

    /// <summary>What <see cref="IsLoaded"/> reports: true after <see cref="RaiseLoaded"/>, false after a show.</summary>
    public bool HasAd { get; set; }

    /// <summary>Number of shows asked for.</summary>
    public int ShowCount { get; private set; }

    /// <summary>True after <see cref="Destroy"/>.</summary>
    public bool Destroyed { get; private set; }

    /// <inheritdoc/>
    public void Load(AdRequest request) => _network.Record("Load Interstitial");

    /// <inheritdoc/>
    public void Show()
    {
        ShowCount++;
        HasAd = false;
        _network.Record("Interstitial.Show");
    }

    /// <inheritdoc/>
    public void Destroy()
    {
        Destroyed = true;
        _network.Record("Interstitial.Destroy");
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

    /// <summary>Raises the opening event.</summary>
    public void RaiseOpening() => Opening?.Invoke();

    /// <summary>Raises the closed event.</summary>
    public void RaiseClosed() => Closed?.Invoke();
}
