namespace Crease.Services.Ads;

/// <summary>Reports the app moving between the foreground and the background, on any thread.</summary>
public interface IAppStateNotifier
{
    /// <summary>The app's new state.</summary>
    event Action<AppState>? StateChanged;
}
