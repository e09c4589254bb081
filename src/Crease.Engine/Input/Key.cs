namespace Crease.Engine;

/// <summary>The keyboard keys the engine reports; a host maps its own key codes onto these.</summary>
/// <remarks>Values stay below 64: a frame's presses are kept as one bit per key.</remarks>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>Escape, which is also the desktop's back key.</summary>
    Escape,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>The letter H.</summary>
    H,

    /// <summary>The letter R.</summary>
    R,

    /// <summary>The letter Z.</summary>
    Z,

    /// <summary>Function key 11.</summary>
    F11,

    /// <summary>Tab: the next widget or line.</summary>
    Tab,

    /// <summary>Tab with Shift held: the widget or line before.</summary>
    BackTab,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,
}
