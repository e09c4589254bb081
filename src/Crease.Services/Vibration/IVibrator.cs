namespace Crease.Services.Vibration;

/// <summary>The device's vibrator, as the game asks it to buzz. Main thread.</summary>
public interface IVibrator
{
    /// <summary>A short buzz of the device's default length.</summary>
    void Vibrate();

    /// <summary>A buzz of <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);

    /// <summary>A pattern of alternating off and on times in milliseconds, starting with an off time.</summary>
    /// <param name="pattern">The off and on times.</param>
    /// <param name="repeat">Index in <paramref name="pattern"/> to repeat from, or -1 to play it once.</param>
    void Vibrate(IReadOnlyList<long> pattern, int repeat);

    /// <summary>Stops any vibration in progress.</summary>
    void Cancel();
}
