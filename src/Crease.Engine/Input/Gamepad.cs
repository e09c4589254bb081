namespace Crease.Engine;

/// <summary>The first connected gamepad: its presses in this frame, as the host reports them.</summary>
/// <remarks>A press is seen for the whole of the frame after the host first saw the button held, by every reader, then forgotten; holding a button does not repeat it.</remarks>
public static class Gamepad
{
    /// <summary>True while a gamepad is connected.</summary>
    public static bool Connected => EngineRuntime.Current.Gamepad.Connected;

    /// <summary>True in the frame <paramref name="button"/> was pressed.</summary>
    public static bool IsButtonPressed(GamepadButton button) => EngineRuntime.Current.Gamepad.IsButtonPressed(button);

    /// <summary>True when some button was pressed in this frame.</summary>
    public static bool AnyButtonPressed => EngineRuntime.Current.Gamepad.AnyButtonPressed;
}
