using Crease.Services.Analytics;
namespace Crease.Testing.Analytics;

/// <summary>An analytics service for tests: it records every request and answers the dependency check with a set status.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<RecordedAnalyticsCall> _calls = [];

    /// <summary>Every event and property so far, in order.</summary>
    public IReadOnlyList<RecordedAnalyticsCall> Calls => _calls;

    /// <summary>The calls as lines (see <see cref="RecordedAnalyticsCall.ToString"/>).</summary>
    public IReadOnlyList<string> Lines => _calls.ConvertAll(c => c.ToString());

    /// <summary>What the dependency check reports.</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>Number of dependency checks started.</summary>
    public int DependencyChecks { get; private set; }

    /// <summary>The managed thread on which the last check completed.</summary>
    public int? CheckThreadId { get; private set; }

    /// <inheritdoc/>
    public void LogEvent(string name) => _calls.Add(new RecordedAnalyticsCall("event", name, [], null));

    /// <inheritdoc/>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        => _calls.Add(new RecordedAnalyticsCall("event", name, [.. parameters ?? []], null));

    /// <inheritdoc/>
    public void SetUserProperty(string name, string value) => _calls.Add(new RecordedAnalyticsCall("user_property", name, [], value));

    /// <inheritdoc/>
    /// <remarks>Completes on a pool thread, as the real check does.</remarks>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        var status = DependencyStatus;
        return Task.Run(() =>
        {
            CheckThreadId = Environment.CurrentManagedThreadId;
            return status;
        });
    }
}
