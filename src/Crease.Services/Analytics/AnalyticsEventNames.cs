namespace Crease.Services.Analytics;

/// <summary>Event names the analytics service defines itself.</summary>
public static class AnalyticsEventNames
{
    /// <summary>The event that marks the app being opened.</summary>
    public const string AppOpen = "app_open";
}
