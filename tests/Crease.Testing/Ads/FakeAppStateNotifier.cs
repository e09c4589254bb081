using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>An app-state notifier the test raises by hand.</summary>
public sealed class FakeAppStateNotifier : IAppStateNotifier
{
    /// <inheritdoc/>
    public event Action<AppState>? StateChanged;

    /// <summary>Reports <paramref name="state"/> to the subscribers.</summary>
    public void Raise(AppState state) => StateChanged?.Invoke(state);
}
