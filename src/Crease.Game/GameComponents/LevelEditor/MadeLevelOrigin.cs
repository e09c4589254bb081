namespace GameComponents.LevelEditor;

/// <summary>Where a kept level came from.</summary>
public enum MadeLevelOrigin
{
    /// <summary>Made in this game's editor and published.</summary>
    Made,

    /// <summary>Opened from a code someone shared.</summary>
    Opened,
}
