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
