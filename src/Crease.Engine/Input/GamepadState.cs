using System.Numerics;

namespace Crease.Engine;

/// <summary>The first connected gamepad as the host reports it: which buttons are held and where the left stick points; presses are worked out once per frame.</summary>
/// <remarks>
/// The host reports the held state whenever it looks (a gamepad has no event queue), so a press is seen in the
/// frame after the button first shows held, once, however long it is held. The left stick counts as the D-pad:
/// pushed past <see cref="StickPress"/> towards one side it holds that direction, and lets go once back within
/// <see cref="StickRelease"/>.
/// </remarks>
public sealed class GamepadState
{
    /// <summary>How far the stick must be pushed (0 to 1) to hold a direction.</summary>
    public const float StickPress = 0.6f;

    /// <summary>How near the centre the stick must come back (0 to 1) to let a direction go.</summary>
    public const float StickRelease = 0.35f;

    private uint _reportedButtons;
    private uint _pendingPresses;
    private uint _held;
    private uint _pressed;
    private GamepadButton _stickDirection;
    private bool _pendingConnection;

    /// <summary>True while a gamepad is connected.</summary>
    public bool Connected { get; private set; }

    /// <summary>The connected gamepad's name, as the system gives it; null while none is connected.</summary>
    public string? Name { get; private set; }

    /// <summary>True when some button (or the stick, as the D-pad) was pressed in this frame.</summary>
    public bool AnyButtonPressed => _pressed != 0;

    /// <summary>Raised in the frame a gamepad is connected (true) or disconnected (false), with its name.</summary>
    public event Action<bool, string?>? ConnectionChanged;

    /// <summary>True in the frame <paramref name="button"/> was pressed.</summary>
    public bool IsButtonPressed(GamepadButton button) => (_pressed & Bit(button)) != 0;

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public bool IsButtonDown(GamepadButton button) => (_held & Bit(button)) != 0;

    /// <summary>While true, the host's reports are ignored and only <see cref="ReportAutomated"/> moves the gamepad (a simulated one in tests).</summary>
    public bool Automated { get; set; }

    /// <summary>The host reports that no gamepad is connected.</summary>
    public void ReportDisconnected() => Report(false, null, [], Vector2.Zero);

    /// <summary>The host reports the gamepad it reads: its name, the buttons held now and the left stick (x right, y up, each -1 to 1).</summary>
    public void Report(bool connected, string? name, ReadOnlySpan<GamepadButton> held, Vector2 leftStick)
    {
        if (!Automated)
            Apply(connected, name, held, leftStick);
    }

    /// <summary>A simulated gamepad reports its state, through the same path as a host.</summary>
    public void ReportAutomated(bool connected, string? name, ReadOnlySpan<GamepadButton> held, Vector2 leftStick)
        => Apply(connected, name, held, leftStick);

    private void Apply(bool connected, string? name, ReadOnlySpan<GamepadButton> held, Vector2 leftStick)
    {
        if (connected != Connected || name != Name)
        {
            Connected = connected;
            Name = connected ? name : null;
            _pendingConnection = true;
        }
        var buttons = 0u;
        foreach (var button in held)
            buttons |= Bit(button);
        _stickDirection = StickDirection(leftStick, _stickDirection);
        buttons |= Bit(_stickDirection);
        _pendingPresses |= buttons & ~_reportedButtons;
        _reportedButtons = buttons;
    }

    /// <summary>Turns what was reported since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        _pressed = _pendingPresses;
        _held = _reportedButtons | _pendingPresses;
        _pendingPresses = 0;
        if (_pendingConnection)
        {
            _pendingConnection = false;
            Log.Info(Connected ? $"Gamepad connected: {Name}" : "Gamepad disconnected");
            ConnectionChanged?.Invoke(Connected, Name);
        }
    }

    /// <summary>The direction the stick holds, with the press and release thresholds that keep a resting stick from flickering.</summary>
    private static GamepadButton StickDirection(Vector2 stick, GamepadButton held)
    {
        var x = Math.Abs(stick.X);
        var y = Math.Abs(stick.Y);
        var dominant = x >= y ? (stick.X > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft) : (stick.Y > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown);
        var reach = Math.Max(x, y);
        if (held != GamepadButton.None && reach > StickRelease && dominant == held)
            return held;
        return reach >= StickPress ? dominant : held != GamepadButton.None && reach > StickRelease ? held : GamepadButton.None;
    }

    private static uint Bit(GamepadButton button) => button is > GamepadButton.None and <= GamepadButton.Start ? 1u << (int)button : 0;
}
