namespace Crease.Services.Ads;

/// <summary>What the app-state notifier reports.</summary>
public enum AppState
{
    /// <summary>The app went to the background.</summary>
    Background = 0,

    /// <summary>The app came back to the foreground.</summary>
    Foreground = 1,
}
