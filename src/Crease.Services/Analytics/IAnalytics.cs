namespace Crease.Services.Analytics;

/// <summary>The analytics service as the game sees it: events with parameters, user properties and a dependency check.</summary>
/// <remarks>Call it from the main thread. Names and values are passed on as given; the service checks nothing.</remarks>
public interface IAnalytics
{
    /// <summary>Logs an event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Logs an event with its parameters, in the given order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Sets the user property <paramref name="name"/> to <paramref name="value"/>.</summary>
    void SetUserProperty(string name, string value);

    /// <summary>Checks, and where it can fixes, what the service needs; completes later, off the main thread.</summary>
    /// <remarks>Bring the result back with <see cref="MainThreadTasks.ContinueOnMainThread{T}"/>.</remarks>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
}
