using System.Collections;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace GameComponents.AnalyticsUserPlayedMinutes;

/// <summary>Counts the seconds the player spends in the game, across launches, in the saved data, and raises <see cref="actionReport"/> when the total enters one of <see cref="minutesToReport"/>.</summary>
/// <remarks>
/// The count runs as a frame task while the component is enabled: one second is added at once, then one more
/// after each second of game time, which stands still while the app is paused. Each mark is therefore reported
/// once for a saved total, in whichever launch the total crosses into it. A saved total that is no count of
/// seconds (negative, not a number, infinite) counts from 0 again, with one warning.
/// </remarks>
public sealed class AnalyticsUserPlayedMinutes : Component
{
    private const string PlayedSecondsKey = "PlayedSeconds";
    private const float StepSeconds = 1.0f;

    /// <summary>Where the played time is saved.</summary>
    public InterfaceObject<IDataStorage> dataStore = new();

    /// <summary>The minute marks to report.</summary>
    public List<int> minutesToReport = [];

    /// <summary>Raised with the minute count when the total enters a mark.</summary>
    public EditorEvent<int> actionReport = new();

    private FrameTask? _update;
    private bool _reportedDamage;

    /// <summary>The saved total in seconds; 0 when nothing is saved yet.</summary>
    public float Seconds
    {
        get => Sane(dataStore?.Value?.GetData(PlayedSecondsKey, 0f) ?? 0f);
        set => dataStore?.Value?.SetData(PlayedSecondsKey, value);
    }

    /// <summary>Whole minutes of the saved total.</summary>
    public int Minutes => ToMinutes(Seconds);

    protected override void OnEnable() => _update = StartTask(IeUpdate());

    protected override void OnDisable()
    {
        StopTask(_update);
        _update = null;
    }

    private IEnumerator IeUpdate()
    {
        var step = Wait.Seconds(StepSeconds);
        while (true)
        {
            var storage = dataStore?.Value;
            if (storage is null)
                yield break;
            var seconds = Sane(storage.GetData(PlayedSecondsKey, 0f));
            var before = ToMinutes(seconds);
            seconds += StepSeconds;
            storage.SetData(PlayedSecondsKey, seconds);
            var now = ToMinutes(seconds);
            if (now != before && minutesToReport is not null && minutesToReport.Contains(now))
                actionReport.Invoke(now);
            yield return step;
        }
    }

    private static int ToMinutes(float seconds) => (int)Math.Clamp(Math.Floor(seconds / 60.0), 0, int.MaxValue);

    private float Sane(float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0)
            return seconds;
        if (!_reportedDamage)
            Log.Warning($"The saved played time {seconds} is no count of seconds; it counts from 0 again.");
        _reportedDamage = true;
        return 0;
    }
}
