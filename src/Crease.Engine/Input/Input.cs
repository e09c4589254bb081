using System.Numerics;

namespace Crease.Engine;

/// <summary>The primary pointer: mouse button 0 or the first touch, in screen pixels with the origin bottom-left.</summary>
public static class Input
{
    private static PointerState State => EngineRuntime.Current.Pointer;

    /// <summary>The pointer's position.</summary>
    public static Vector2 PointerPosition => State.Position;

    /// <summary>True while the pointer is pressed.</summary>
    public static bool PointerHeld => State.Held;

    /// <summary>True in the frame the pointer was pressed.</summary>
    public static bool PointerDown => State.Down;

    /// <summary>True in the frame the pointer was released.</summary>
    public static bool PointerUp => State.Up;

    /// <summary>Pointer position, as the game's code names it.</summary>
    public static Vector3 MousePosition => new(State.Position, 0);

    /// <summary>True in the frame <paramref name="button"/> was pressed; only button 0 (the primary pointer) exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.Down;

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.Held;

    /// <summary>True in the frame <paramref name="button"/> was released.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.Up;

    /// <summary>The mouse wheel's turn this frame (y positive: away from the player).</summary>
    public static Vector2 ScrollDelta => State.ScrollDelta;

    /// <summary>What the player last pressed with (the pointer, the keyboard or a gamepad), for showing the matching help.</summary>
    public static InputDevice LastDevice => EngineRuntime.Current.LastInputDevice;

    /// <summary>True in the frame the back action was asked for (Escape on the desktop, the back button on a phone).</summary>
    public static bool BackPressed => EngineRuntime.Current.Keyboard.BackPressed;

    /// <summary>Asks for the back action in the next frame, as the back key does (a gamepad's back button, say).</summary>
    public static void RequestBack() => EngineRuntime.Current.Keyboard.ReportBack();

    /// <summary>Raised at the start of a frame in which the back action was asked for, before any Update.</summary>
    /// <remarks>Subscribe when enabled and unsubscribe when disabled: the event belongs to the current run.</remarks>
    public static event Action? BackButtonPressed
    {
        add => EngineRuntime.Current.Keyboard.Back += value;
        remove
        {
            if (EngineRuntime.HasCurrent)
                EngineRuntime.Current.Keyboard.Back -= value;
        }
    }
}

/// <summary>The pointer as a host reports it; down and up are worked out once per frame.</summary>
public sealed class PointerState
{
    private bool _reportedHeld;
    private Vector2 _reportedPosition;
    private int _pendingPresses;
    private int _pendingReleases;
    private Vector2 _pendingScroll;

    /// <summary>Position this frame.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Held this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Pressed in this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Released in this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>The mouse wheel's turn in this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The host reports a turn of the mouse wheel (y positive: away from the player).</summary>
    public void ReportScroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>While true, the host's reports are ignored and only <see cref="ReportAutomated"/> moves the pointer (autoplay).</summary>
    public bool Automated { get; set; }

    /// <summary>The host reports where the pointer is and whether it is held.</summary>
    public void Report(Vector2 position, bool held)
    {
        if (!Automated)
            Apply(position, held);
    }

    /// <summary>An automated player reports the pointer, through the same path as a host.</summary>
    public void ReportAutomated(Vector2 position, bool held) => Apply(position, held);

    private void Apply(Vector2 position, bool held)
    {
        if (held && !_reportedHeld)
            _pendingPresses++;
        else if (!held && _reportedHeld)
            _pendingReleases++;
        _reportedHeld = held;
        _reportedPosition = position;
    }

    /// <summary>Turns what was reported since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Position = _reportedPosition;
        Down = _pendingPresses > 0;
        Up = _pendingReleases > 0;
        Held = _reportedHeld || Down;
        ScrollDelta = _pendingScroll;
        _pendingPresses = 0;
        _pendingReleases = 0;
        _pendingScroll = Vector2.Zero;
    }
}
