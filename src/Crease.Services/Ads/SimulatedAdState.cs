namespace Crease.Services.Ads;

/// <summary>The life of one full-screen ad object: empty, loading, loaded, on screen, used up, or destroyed. Safe from any thread.</summary>
internal sealed class SimulatedAdState
{
    private readonly Lock _lock = new();
    private Stage _stage;

    public SimulatedAdState(bool loaded = false)
    {
        _stage = loaded ? Stage.Loaded : Stage.Empty;
    }

    /// <summary>Why an ad that is loaded when made, and can be shown once, did not show.</summary>
    public static AdError OnceOnlyError(ShowOutcome outcome) => outcome == ShowOutcome.Busy
        ? new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen.")
        : new AdError(AdError.NotReady, "The ad was shown before.");

    /// <summary>What came of a show.</summary>
    public enum ShowOutcome { Shown, NotLoaded, Busy }

    private enum Stage { Empty, Loading, Loaded, Showing, Used, Destroyed }

    public bool IsLoaded
    {
        get
        {
            lock (_lock)
                return _stage == Stage.Loaded;
        }
    }

    public bool IsDestroyed
    {
        get
        {
            lock (_lock)
                return _stage == Stage.Destroyed;
        }
    }

    /// <summary>Starts a load unless one runs, the ad is on screen or it is destroyed.</summary>
    public bool TryBeginLoad() => Move(s => s is Stage.Empty or Stage.Loaded or Stage.Used, Stage.Loading);

    /// <summary>Ends a load; false when the ad was destroyed meanwhile and nothing should be raised.</summary>
    public bool EndLoad(bool filled) => Move(s => s == Stage.Loading, filled ? Stage.Loaded : Stage.Empty);

    /// <summary>Takes the loaded ad to the screen.</summary>
    public bool TryBeginShow() => Move(s => s == Stage.Loaded, Stage.Showing);

    /// <summary>The presenter refused the card: the ad stays loaded for the next show.</summary>
    public void CancelShow() => Move(s => s == Stage.Showing, Stage.Loaded);

    /// <summary>The card left the screen; the ad is used up.</summary>
    public void EndShow() => Move(s => s == Stage.Showing, Stage.Used);

    public void Destroy() => Move(_ => true, Stage.Destroyed);

    /// <summary>Loads through <paramref name="network"/>: after its load time, <paramref name="loaded"/> or <paramref name="failed"/> runs on the network's timer, unless the ad was destroyed meanwhile.</summary>
    /// <remarks>Nothing happens while a load runs, the ad is on screen or it is destroyed.</remarks>
    public void Load(SimulatedAdNetwork network, AdFormat format, string unitId, Action loaded, Action<AdError> failed)
    {
        if (!TryBeginLoad())
            return;
        network.After(network.Settings.LoadSeconds, () =>
        {
            var error = network.DrawLoadOutcome(format, unitId);
            if (!EndLoad(error is null))
                return;
            if (error is null)
                loaded();
            else
                failed(error);
        });
    }

    /// <summary>Takes the loaded ad to the screen: <paramref name="opening"/>, <paramref name="watchedToEnd"/> (when given) and <paramref name="closed"/> are raised on the network's event thread, and the ad is used up when it closes.</summary>
    /// <returns>Whether the card is on screen; when another card was, the ad stays loaded for the next show.</returns>
    public ShowOutcome Show(SimulatedAdNetwork network, AdFormat format, Action opening, Action? watchedToEnd, Action closed)
    {
        if (!TryBeginShow())
            return ShowOutcome.NotLoaded;
        var shown = network.Present(
            format,
            () => network.Raise(opening),
            watchedToEnd is null ? static () => { } : () => network.Raise(watchedToEnd),
            () =>
            {
                EndShow();
                network.Raise(closed);
            });
        if (shown)
            return ShowOutcome.Shown;
        CancelShow();
        return ShowOutcome.Busy;
    }

    private bool Move(Func<Stage, bool> allowed, Stage to)
    {
        lock (_lock)
        {
            if (!allowed(_stage))
                return false;
            _stage = to;
            return true;
        }
    }
}
