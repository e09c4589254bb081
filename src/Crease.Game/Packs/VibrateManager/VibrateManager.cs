using Crease.Services.Vibration;
using Packs.DataManager;

namespace Packs.VibrateManager;

/// <summary>Makes the device vibrate when the player's vibration switch allows it.</summary>
/// <remarks>
/// The switch is read again at every request, so turning it off takes effect at the next one; a vibration
/// already running is not stopped by it. With no vibrator set (tests, tools) nothing is called and nothing is
/// logged. Main thread.
/// </remarks>
public class VibrateManager : SharedAsset
{
    /// <summary>The saved vibration switch; with none set, requests are dropped.</summary>
    public SavedDataBoolObject? vibrateOn;

    /// <summary>The device's vibrator, given by the scene; with none, requests are dropped.</summary>
    public IVibrator? vibrator;

    /// <summary>A short buzz of the vibrator's default length.</summary>
    public void Vibrate()
    {
        if (IsSwitchedOn && Vibrator is { } vibrator)
            vibrator.Vibrate();
    }

    /// <summary>A buzz of <paramref name="milliseconds"/>.</summary>
    public void Vibrate(long milliseconds)
    {
        if (IsSwitchedOn && Vibrator is { } vibrator)
            vibrator.Vibrate(milliseconds);
    }

    /// <summary>A pattern of alternating off and on times in milliseconds, starting with an off time.</summary>
    /// <param name="pattern">The off and on times.</param>
    /// <param name="repeat">Index in <paramref name="pattern"/> to repeat from, or -1 to play it once.</param>
    public void Vibrate(IReadOnlyList<long> pattern, int repeat)
    {
        if (pattern is null)
            return;
        if (IsSwitchedOn && Vibrator is { } vibrator)
            vibrator.Vibrate(pattern, repeat);
    }

    /// <summary>Always true: the game treats every device as able to vibrate.</summary>
    public bool HasVibrator() => true;

    /// <summary>Stops any vibration in progress, whatever the switch says.</summary>
    public void Cancel() => Vibrator?.Cancel();

    private bool IsSwitchedOn => Exists(vibrateOn) && vibrateOn.Value;

    private IVibrator? Vibrator => vibrator;
}
