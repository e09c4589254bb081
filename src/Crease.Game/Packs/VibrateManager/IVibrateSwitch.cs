namespace Packs.VibrateManager;

/// <summary>The player's saved vibration switch, as the vibrate manager reads it.</summary>
public interface IVibrateSwitch
{
    /// <summary>True when vibration is switched on.</summary>
    bool Value { get; }
}
