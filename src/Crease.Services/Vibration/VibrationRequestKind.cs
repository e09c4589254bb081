namespace Crease.Services.Vibration;

/// <summary>What a vibrator was asked to do.</summary>
public enum VibrationRequestKind
{
    /// <summary>A buzz of the default length.</summary>
    Default,

    /// <summary>A buzz of a given length.</summary>
    Duration,

    /// <summary>A pattern of off and on times.</summary>
    Pattern,

    /// <summary>Stop what is running.</summary>
    Cancel,
}
