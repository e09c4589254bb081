using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>Draws a frame only when it would show something other than the frame on screen.</summary>
/// <remarks>
/// At the drawing step it takes the scene's <see cref="FrameFingerprint"/>; when that matches the last drawn
/// frame's and nothing forces a draw, the frame is left undrawn and the buffers are not swapped, so the window keeps
/// showing the same picture at no cost. A frame is forced when the host asks (the first frame, a resize, focus,
/// a screenshot) or when a frame task waits for the end of the frame, since it may read what was drawn.
/// </remarks>
internal sealed class DrawGate(RaylibRenderer renderer) : IRenderer
{
    private ulong _lastDrawn;
    private bool _any;
    private bool _force = true;

    /// <summary>True when the frame in progress has drawn (Raylib's drawing begun; the host ends it and swaps).</summary>
    public bool Drew { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames left undrawn so far: nothing on screen would have changed.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Makes the next frame draw whatever the fingerprint says.</summary>
    public void Invalidate() => _force = true;

    /// <summary>Starts a frame: nothing drawn yet.</summary>
    public void BeginFrame() => Drew = false;

    public void Render(EngineRuntime runtime)
    {
        var fingerprint = FrameFingerprint.Of(runtime, out var layer);
        if (_any && !_force && fingerprint == _lastDrawn && !runtime.EndOfFrameAwaited)
        {
            SkippedFrames++;
            return;
        }
        _force = false;
        _any = true;
        _lastDrawn = fingerprint;
        RL.BeginDrawing();
        Drew = true;
        DrawnFrames++;
        renderer.Render(runtime, layer);
    }
}
