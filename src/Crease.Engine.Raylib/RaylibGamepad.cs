using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineButton = Crease.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Crease.Engine.Raylib;

/// <summary>Reads the first connected gamepad through Raylib and reports it to the engine; a gamepad plugged in while the game runs is taken up at the next frame.</summary>
internal sealed class RaylibGamepad
{
    /// <summary>Raylib's gamepad slots looked at, in order; the first connected one is read.</summary>
    private const int Slots = 4;

    /// <summary>The engine's buttons, by Raylib's codes (Raylib names the face buttons by their place: right face down is A).</summary>
    private static readonly (RaylibButton Raylib, EngineButton Engine)[] _buttons =
    [
        (RaylibButton.LeftFaceUp, EngineButton.DPadUp), (RaylibButton.LeftFaceDown, EngineButton.DPadDown),
        (RaylibButton.LeftFaceLeft, EngineButton.DPadLeft), (RaylibButton.LeftFaceRight, EngineButton.DPadRight),
        (RaylibButton.RightFaceDown, EngineButton.A), (RaylibButton.RightFaceRight, EngineButton.B),
        (RaylibButton.RightFaceLeft, EngineButton.X), (RaylibButton.RightFaceUp, EngineButton.Y),
        (RaylibButton.LeftTrigger1, EngineButton.LeftShoulder), (RaylibButton.RightTrigger1, EngineButton.RightShoulder),
        (RaylibButton.MiddleLeft, EngineButton.Back), (RaylibButton.MiddleRight, EngineButton.Start),
    ];

    private readonly EngineButton[] _held = new EngineButton[_buttons.Length];
    private int _slot = -1;
    private string? _name;

    /// <summary>Reports the gamepad's buttons and left stick as they are now.</summary>
    public void Report(EngineRuntime runtime)
    {
        var slot = FindSlot();
        if (slot < 0)
        {
            _slot = -1;
            _name = null;
            runtime.Gamepad.ReportDisconnected();
            return;
        }
        if (slot != _slot)
        {
            _slot = slot;
            _name = Name(slot);
        }
        var count = 0;
        foreach (var (raylib, engine) in _buttons)
        {
            if (RL.IsGamepadButtonDown(slot, raylib))
                _held[count++] = engine;
        }
        // Raylib's stick y grows downwards; the engine's grows upwards.
        var stick = new Vector2(RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        runtime.Gamepad.Report(true, _name, _held.AsSpan(0, count), stick);
    }

    private static unsafe string? Name(int slot) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)RL.GetGamepadName(slot));

    private int FindSlot()
    {
        if (_slot >= 0 && RL.IsGamepadAvailable(_slot))
            return _slot;
        for (var i = 0; i < Slots; i++)
        {
            if (RL.IsGamepadAvailable(i))
                return i;
        }
        return -1;
    }
}
