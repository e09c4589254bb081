using Crease.Engine;

namespace Crease.Services.Vibration;

/// <summary>Where the game finds the device's vibrator; empty when the run has none (tests, tools).</summary>
/// <remarks>The host hands its run a <see cref="DesktopVibrator"/> at start; it lives in the run's <see cref="RunContext"/>. Callers look it up at every request.</remarks>
public static class VibratorService
{
    /// <summary>The vibrator of the calling run, or null.</summary>
    public static IVibrator? Current
    {
        get => RunContext.Existing?.Get<IVibrator>();
        set => RunContext.Current.Set(value);
    }
}
