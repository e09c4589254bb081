namespace Crease.Engine;

/// <summary>Key presses as the host reports them: which keys went down in this frame.</summary>
/// <remarks>
/// A press reported between two frames is seen for the whole of the next frame, by every reader, then
/// forgotten; holding a key down does not repeat it. Escape is also the back key (<see cref="Input.BackPressed"/>).
/// </remarks>
public static class Keyboard
{
    /// <summary>True in the frame <paramref name="key"/> was pressed.</summary>
    public static bool IsKeyPressed(Key key) => EngineRuntime.Current.Keyboard.IsKeyPressed(key);

    /// <summary>True when some key was pressed in this frame.</summary>
    public static bool AnyKeyPressed => EngineRuntime.Current.Keyboard.AnyKeyPressed;
}
