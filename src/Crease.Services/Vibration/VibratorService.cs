namespace Crease.Services.Vibration;

/// <summary>Where the game finds the device's vibrator; empty when the run has none (tests, tools).</summary>
/// <remarks>The app puts a <see cref="DesktopVibrator"/> here at start. Callers look it up at every request.</remarks>
public static class VibratorService
{
    /// <summary>The vibrator of this run, or null.</summary>
    public static IVibrator? Current { get; set; }
}
