using System.Globalization;
using System.Text;
using Crease.Services.Analytics;

namespace Packs.Analytics;

/// <summary>The game's only route to the analytics service: named events, with or without parameters, and user properties.</summary>
/// <remarks>
/// Every operation writes one line to the engine log in a fixed form. Requests reach the service only after
/// <see cref="Setup"/> has run and only while the player's switch (<see cref="analyticsOn"/>) is on; before that,
/// or while it is off, they are logged and never sent, not even later. A development run sends them too: the
/// service marks each of them as coming from one. No game code calls the operations: editor events in the scene
/// do. Main thread only.
/// </remarks>
public sealed class AnalyticController : SharedAsset
{
    /// <summary>The parameter that carries the local date and time of the launch.</summary>
    public const string ParamLocalTime = "local_time";

    private const string ParamAppVersionName = "app_version_name";
    private const string LocalTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The analytics service the events go to.</summary>
    public IAnalytics? analytics;

    /// <summary>The player's privacy switch: while it is off nothing is sent. A missing switch counts as on.</summary>
    public Packs.DataManager.SavedDataBoolObject? analyticsOn;

    /// <summary>True once <see cref="Setup"/> has run; never cleared in a run.</summary>
    public bool Initialized { get; private set; }

    /// <summary>True once <see cref="Setup"/> has run while the player's switch is on.</summary>
    private bool EnableLog => Initialized && (!EngineObject.Exists(analyticsOn) || analyticsOn.Value);

    /// <summary>Marks the controller initialised and sends the app-open event with the launch time and the version.</summary>
    public void Setup()
    {
        Log.Info("AnalyticController Initializing!");
        Initialized = true;
        LogEvent(AnalyticsEventNames.AppOpen,
        [
            (ParamLocalTime, Time.Now.ToString(LocalTimeFormat, CultureInfo.InvariantCulture)),
            (ParamAppVersionName, Application.Version),
        ]);
        Log.Info("AnalyticController Initialized!");
    }

    /// <summary>An event without parameters.</summary>
    public void LogEvent(string eventName)
    {
        DebugLogEvent(eventName, null);
        if (EnableLog)
            analytics?.LogEvent(eventName);
    }

    /// <summary>An event with text parameters, sent in the given order.</summary>
    public void LogEvent(string eventName, IReadOnlyList<(string Name, string Value)> parameters)
    {
        parameters ??= [];
        DebugLogEvent(eventName, parameters.Select(p => (p.Name, p.Value)));
        if (EnableLog)
            analytics?.LogEvent(eventName, [.. parameters.Select(p => AnalyticsParameter.Of(p.Name, p.Value))]);
    }

    /// <summary>An event with integer parameters, sent as 64-bit integers in the given order.</summary>
    public void LogEvent(string eventName, IReadOnlyList<(string Name, int Value)> parameters)
    {
        parameters ??= [];
        DebugLogEvent(eventName, parameters.Select(p => (p.Name, p.Value.ToString(CultureInfo.InvariantCulture))));
        if (EnableLog)
            analytics?.LogEvent(eventName, [.. parameters.Select(p => AnalyticsParameter.Of(p.Name, (long)p.Value))]);
    }

    /// <summary>An event with one text parameter.</summary>
    public void LogEvent(string eventName, string paramName, string paramValue) => LogEvent(eventName, [(paramName, paramValue)]);

    /// <summary>An event with one integer parameter.</summary>
    public void LogEvent(string eventName, string paramName, int paramValue) => LogEvent(eventName, [(paramName, paramValue)]);

    /// <summary>Sets the user property <paramref name="keyName"/> to <paramref name="property"/>.</summary>
    public void SetUserProperty(string keyName, string property)
    {
        DebugLogEvent("[SetProperty]", [("[Property]" + keyName, property)]);
        if (EnableLog)
            analytics?.SetUserProperty(keyName, property);
    }

    /// <summary>The player shared the game.</summary>
    public void LogShare() => LogEvent("share");

    /// <summary>The player opened the store page to rate the game.</summary>
    public void LogOpenRateLink() => LogEvent("open_rate_link");

    /// <summary>The player passed the level <paramref name="levelIndex"/>.</summary>
    public void LogPassedLevel(int levelIndex) => LogEvent(string.Format(CultureInfo.InvariantCulture, "passed_level_{0}", levelIndex));

    /// <summary>The player chose the background <paramref name="backgroundId"/>.</summary>
    public void LogUseBackground(string backgroundId) => LogEvent("use_background_" + backgroundId);

    /// <summary>The player's saved play time reached <paramref name="minutes"/> minutes.</summary>
    public void LogUserPlayed(int minutes) => LogEvent(string.Format(CultureInfo.InvariantCulture, "user_played_{0}_minutes", minutes));

    /// <summary>Writes the event's log line: the name, then " => " and one "(name, value)" line per pair when there are pairs.</summary>
    private static void DebugLogEvent(string eventName, IEnumerable<(string Name, string Value)>? parameters)
    {
        var pairs = new StringBuilder();
        if (parameters is not null)
        {
            foreach (var (name, value) in parameters)
                pairs.Append('(').Append(name).Append(", ").Append(value).Append(')').Append('\n');
        }
        Log.Info(pairs.Length > 0
            ? "[Analytics] EventName:" + eventName + " => " + pairs
            : "[Analytics] EventName:" + eventName);
    }
}
