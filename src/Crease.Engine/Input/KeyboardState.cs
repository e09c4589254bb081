namespace Crease.Engine;

/// <summary>The keys as a host reports them: the back key (Escape on the desktop) and the presses of <see cref="Key"/>.</summary>
public sealed partial class KeyboardState
{
    private int _pendingBack;

    /// <summary>True in the frame the back key was pressed.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Raised once per frame in which the back key was pressed, before any Update.</summary>
    public event Action? Back;

    /// <summary>The host reports a press of the back key.</summary>
    public void ReportBack() => _pendingBack++;

    /// <summary>Turns what was reported since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        BackPressed = _pendingBack > 0;
        _pendingBack = 0;
        BeginKeyFrame();
    }

    internal void RaiseBack()
    {
        try
        {
            Back?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"A back-button handler failed: {ex}");
        }
    }
}
