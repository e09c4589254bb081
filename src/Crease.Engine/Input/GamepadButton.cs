namespace Crease.Engine;

/// <summary>The gamepad buttons the engine reports, named by their place on a common pad; a host maps its own codes onto these.</summary>
/// <remarks>The left stick, pushed well over, also counts as the D-pad direction it points to.</remarks>
public enum GamepadButton
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>The D-pad's up, or the left stick pushed up.</summary>
    DPadUp,

    /// <summary>The D-pad's down, or the left stick pushed down.</summary>
    DPadDown,

    /// <summary>The D-pad's left, or the left stick pushed left.</summary>
    DPadLeft,

    /// <summary>The D-pad's right, or the left stick pushed right.</summary>
    DPadRight,

    /// <summary>The lower face button (A): confirm.</summary>
    A,

    /// <summary>The right face button (B): back.</summary>
    B,

    /// <summary>The left face button (X).</summary>
    X,

    /// <summary>The upper face button (Y).</summary>
    Y,

    /// <summary>The left shoulder button.</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,

    /// <summary>The small button left of centre (Back, Select or View).</summary>
    Back,

    /// <summary>The small button right of centre (Start or Menu).</summary>
    Start,
}
