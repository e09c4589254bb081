namespace GameComponents.DesktopControls;

/// <summary>What the keyboard's and the gamepad's focus is on: a fold line of the paper, or a button.</summary>
/// <param name="Line">The fold line's index, or -1 for a button.</param>
/// <param name="Widget">The button's object, or null for a line.</param>
public readonly record struct FocusTarget(int Line, SceneObject? Widget)
{
    /// <summary>No target.</summary>
    public static FocusTarget None { get; } = new(-1, null);

    /// <summary>True for a line or a button.</summary>
    public bool Exists => Line >= 0 || Widget is not null;
}
