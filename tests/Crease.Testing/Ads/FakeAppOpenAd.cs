using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>An app-open ad the test drives.</summary>
public sealed class FakeAppOpenAd : IAppOpenAd
{
    /// <inheritdoc/>
    public event Action? DismissedFullScreen;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToPresentFullScreen;

    /// <inheritdoc/>
    public event Action? PresentedFullScreen;

    /// <summary>Number of shows asked for.</summary>
    public int ShowCount { get; private set; }

    /// <inheritdoc/>
    public void Show() => ShowCount++;

    /// <summary>Raises the presented event.</summary>
    public void RaisePresented() => PresentedFullScreen?.Invoke();

    /// <summary>Raises the dismissed event.</summary>
    public void RaiseDismissed() => DismissedFullScreen?.Invoke();

    /// <summary>Raises the failed-to-present event.</summary>
    public void RaiseFailedToPresent() => FailedToPresentFullScreen?.Invoke(new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen."));
}
