using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Crease.Engine.Raylib;

/// <summary>The pixels of a frame up to its last backdrop (see <see cref="BackdropLayer"/>), kept in a texture the size of the screen while they stay the same.</summary>
/// <remarks>
/// Under a popup the world, the play screen and the popups below it hardly ever change, yet a software GL pays for every
/// pixel of them again each frame. Once that part has had one digest for two frames in a row, or at once under a
/// backdrop that has just come, it is drawn into the texture, and from then on copied to the screen in one opaque pass,
/// until its digest changes; what comes after the backdrop is drawn live over it. A part that changes from frame to
/// frame under the same backdrop is drawn straight to the screen, as is every frame of a multisampled window (the
/// texture has one sample a pixel, so its edges would differ). The texture is drawn top row first where the GL can
/// (<see cref="GlClipOrigin"/>), so that it holds the very pixels the window would.
/// </remarks>
internal sealed class KeptLayer : IDisposable
{
    private RenderTexture2D _target;
    private bool _made;
    private bool _holds;
    private ulong _digest;
    private ulong _previous;
    private bool _seen;
    private SceneObject? _previousBackdrop;
    private bool _topRowFirstHeld;

    /// <summary>How a frame draws the part up to its backdrop.</summary>
    public enum Plan
    {
        /// <summary>Straight to the screen, like the rest.</summary>
        Direct,

        /// <summary>Into the texture, which is then copied to the screen (<see cref="End"/>).</summary>
        Keep,

        /// <summary>Copied from the texture, which holds it already (<see cref="DrawKept"/>).</summary>
        Reuse,
    }

    /// <summary>False draws every frame straight to the screen.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while the texture is drawn top row first: a scissor box inside it counts its rows from the top.</summary>
    public bool TopRowFirst { get; private set; }

    /// <summary>For tests: the screen is painted magenta before each copy, so that a pixel left out of it that the frame does not paint over shows.</summary>
    public bool MarksUncopied { get; set; }

    /// <summary>Frames that copied the kept part instead of drawing it, so far.</summary>
    public long ReusedFrames { get; private set; }

    /// <summary>Decides how this frame draws the part up to <paramref name="layer"/>'s backdrop, on a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public Plan Choose(BackdropLayer layer, int width, int height)
    {
        if (!Enabled || layer.Backdrop is null || width <= 0 || height <= 0)
        {
            _seen = false;
            _previousBackdrop = null;
            Release();
            return Plan.Direct;
        }
        // A part seen twice alike is likely to stay; so is one under a backdrop that has just come (a popup opening or
        // closing). One that changed under the same backdrop may be moving, and is drawn straight until it rests.
        var steady = !_seen || !ReferenceEquals(_previousBackdrop, layer.Backdrop) || _previous == layer.Digest;
        _previous = layer.Digest;
        _previousBackdrop = layer.Backdrop;
        _seen = true;
        var fits = _made && _target.Texture.Width == width && _target.Texture.Height == height;
        if (_holds && fits && _digest == layer.Digest)
        {
            ReusedFrames++;
            return Plan.Reuse;
        }
        _holds = false;
        if (!steady)
            return Plan.Direct;
        if (!fits)
        {
            Release();
            _target = RL.LoadRenderTexture(width, height);
            if (_target.Id == 0 || _target.Texture.Id == 0)
            {
                // No framebuffer to draw into: this run draws every frame whole.
                Log.Warning("The window cannot keep the screen under a popup in a texture; every frame is drawn whole.");
                Enabled = false;
                return Plan.Direct;
            }
            _made = true;
        }
        _digest = layer.Digest;
        return Plan.Keep;
    }

    /// <summary>Starts drawing into the texture (<see cref="Plan.Keep"/>).</summary>
    public void Begin()
    {
        RL.BeginTextureMode(_target);
        TopRowFirst = GlClipOrigin.Available;
        GlClipOrigin.Set(TopRowFirst);
    }

    /// <summary>Ends drawing into the texture and copies it to the screen; with <paramref name="complete"/> false (the part was not drawn whole) it is not kept.</summary>
    public void End(bool complete = true)
    {
        Rlgl.DrawRenderBatchActive();
        GlClipOrigin.Set(false);
        RL.EndTextureMode();
        _holds = complete;
        _topRowFirstHeld = TopRowFirst;
        TopRowFirst = false;
        DrawKept();
    }

    /// <summary>Copies the kept part to the whole screen, replacing what is there, but for <paramref name="hidden"/> (screen pixels, origin bottom-left), which the frame paints over.</summary>
    public void DrawKept(Rect hidden = default)
    {
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        if (MarksUncopied)
            RL.ClearBackground(RlColor.Magenta);
        Rlgl.DisableColorBlend();
        if (_topRowFirstHeld && hidden.Width > 0 && hidden.Height > 0)
        {
            // Raylib counts rows from the top, as this texture holds them: the bands above, below and beside the hidden part.
            int left = (int)hidden.XMin, right = (int)hidden.XMax, top = height - (int)hidden.YMax, bottom = height - (int)hidden.YMin;
            Copy(0, 0, width, top);
            Copy(0, bottom, width, height - bottom);
            Copy(0, top, left, bottom - top);
            Copy(right, top, width - right, bottom - top);
        }
        else
        {
            // A texture drawn GL's own way, bottom row first, is drawn upright with a negative source height.
            RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, _topRowFirstHeld ? height : -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies one band of a texture held top row first to the same place on the screen.</summary>
    private void Copy(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0)
            RL.DrawTexturePro(_target.Texture, new Rectangle(x, y, width, height), new Rectangle(x, y, width, height), Vector2.Zero, 0, RlColor.White);
    }

    /// <summary>Forgets what the texture holds: the next frame draws the part again.</summary>
    public void Forget() => _holds = false;

    public void Dispose() => Release();

    private void Release()
    {
        _holds = false;
        if (!_made)
            return;
        RL.UnloadRenderTexture(_target);
        _made = false;
    }
}
