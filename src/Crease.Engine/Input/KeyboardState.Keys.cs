namespace Crease.Engine;

public sealed partial class KeyboardState
{
    private ulong _pendingKeys;
    private ulong _pressedKeys;

    /// <summary>True when some key was pressed in this frame.</summary>
    public bool AnyKeyPressed => _pressedKeys != 0;

    /// <summary>The host reports a press of <paramref name="key"/>; Escape also counts as the back key.</summary>
    public void ReportKeyPress(Key key)
    {
        if (key == Key.None || (int)key is < 0 or >= 64)
            return;
        _pendingKeys |= 1UL << (int)key;
        if (key == Key.Escape)
            ReportBack();
    }

    /// <summary>True in the frame <paramref name="key"/> was pressed.</summary>
    public bool IsKeyPressed(Key key) => (int)key is > 0 and < 64 && (_pressedKeys & (1UL << (int)key)) != 0;

    private void BeginKeyFrame()
    {
        _pressedKeys = _pendingKeys;
        _pendingKeys = 0;
    }
}
