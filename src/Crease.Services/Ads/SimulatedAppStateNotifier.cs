using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>Turns the engine's pause and resume into background and foreground reports, raised on the network's event thread.</summary>
internal sealed class SimulatedAppStateNotifier(SimulatedAdNetwork network) : IAppStateNotifier
{
    private EngineRuntime? _runtime;

    public event Action<AppState>? StateChanged;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.PauseChanged += OnPauseChanged;
    }

    public void Detach()
    {
        if (_runtime is not null)
            _runtime.PauseChanged -= OnPauseChanged;
        _runtime = null;
    }

    private void OnPauseChanged(bool paused)
    {
        var state = paused ? AppState.Background : AppState.Foreground;
        network.Raise(() => StateChanged?.Invoke(state));
    }
}
