using Crease.Services.Analytics;

namespace Packs.Analytics;

/// <summary>Checks, when the scene starts, that the analytics service has what it needs, and raises <see cref="onInitialized"/> only if it has.</summary>
/// <remarks>The check runs once, before the component's first frame, without retry; its result comes back on the main thread in a later frame.</remarks>
public sealed class AnalyticsInitialization : Component
{
    /// <summary>The analytics service to check.</summary>
    public IAnalytics? analytics;

    /// <summary>Raised when the check finds everything in place.</summary>
    public EditorEvent onInitialized = new();

    protected override void Start() => Init();

    private void Init()
    {
        Log.Info("Analytics: checking the analytics service's dependencies.");
        if (analytics is null)
        {
            Log.Error("Analytics: could not resolve all of the analytics service's dependencies: no analytics service is set.");
            return;
        }
        analytics.CheckAndFixDependenciesAsync().ContinueOnMainThread(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : AnalyticsDependencyStatus.Unavailable;
            if (status == AnalyticsDependencyStatus.Available)
                onInitialized.Invoke();
            else
                Log.Error($"Analytics: could not resolve all of the analytics service's dependencies: {status}");
        });
    }
}
