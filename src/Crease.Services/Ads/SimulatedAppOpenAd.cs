namespace Crease.Services.Ads;

/// <summary>A loaded house app-open ad; it can be shown once.</summary>
internal sealed class SimulatedAppOpenAd(SimulatedAdNetwork network) : IAppOpenAd
{
    private readonly SimulatedAdState _state = new(loaded: true);

    public event Action? DismissedFullScreen;

    public event Action<AdError>? FailedToPresentFullScreen;

    public event Action? PresentedFullScreen;

    public void Show()
    {
        if (!_state.TryBeginShow())
        {
            Fail(new AdError(AdError.NotReady, "The ad was shown before."));
            return;
        }
        var shown = network.Present(
            AdFormat.AppOpen,
            () => network.Raise(() => PresentedFullScreen?.Invoke()),
            static () => { },
            () =>
            {
                _state.EndShow();
                network.Raise(() => DismissedFullScreen?.Invoke());
            });
        if (!shown)
        {
            _state.CancelShow();
            Fail(new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen."));
        }
    }

    private void Fail(AdError error) => network.Raise(() => FailedToPresentFullScreen?.Invoke(error));
}
