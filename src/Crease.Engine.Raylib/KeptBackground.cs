using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crease.Engine.Raylib;

/// <summary>The kept picture of a camera's backgrounds (<see cref="Material.Background"/>): drawn into a texture of the screen's size when it changes, copied to the screen every frame.</summary>
/// <remarks>
/// A software GL pays for a textured full-screen background on every pixel of every frame; a copy of the same pixels
/// costs a small share of that. The copy takes colour alone: the screen's depth stays as the camera's clear left it,
/// which is what a background, writing no depth, leaves too.
/// </remarks>
internal sealed partial class KeptBackground : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private uint _framebuffer;
    private uint _texture;
    private int _width;
    private int _height;
    private ulong _key;
    private bool _drawn;
    private bool _failed;

    /// <summary>Makes the layer at the screen's size if it is not; false when it cannot be made here, and the backgrounds are to be drawn on the screen.</summary>
    public bool Ready(int width, int height) => Fit(width, height);

    /// <summary>True when the layer shows what <paramref name="key"/> stands for (the backgrounds, the camera, the screen size: equal keys, equal pixels).</summary>
    public bool Holds(ulong key) => _drawn && key == _key;

    /// <summary>Binds the layer, cleared to <paramref name="clear"/>, for drawing the backgrounds that <paramref name="key"/> stands for.</summary>
    public void BeginDrawing(ulong key, Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.ClearColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), ToByte(clear.A));
        Rlgl.ClearScreenBuffers();
                _key = key;
        _drawn = true;
    }

    /// <summary>Back to the screen.</summary>
    public void EndDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
    }

    /// <summary>Copies the layer's colour over the whole screen.</summary>
    public void CopyToScreen()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        NativeMethods.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    public void Dispose() => Free();

    /// <summary>Makes the layer's framebuffer at the screen's size, once per size.</summary>
    private bool Fit(int width, int height)
    {
        if (_failed || width <= 0 || height <= 0)
            return false;
        if (_framebuffer != 0 && width == _width && height == _height)
            return true;
        Free();
        unsafe
        {
            _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_texture == 0 || _framebuffer == 0)
            return Fail();
        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
            return Fail();
        (_width, _height) = (width, height);
        return true;
    }

    private bool Fail()
    {
        Free();
        _failed = true;
        Log.Warning("The background cannot be kept between frames here; it is drawn every frame.");
        return false;
    }

    private void Free()
    {
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0)
            Rlgl.UnloadTexture(_texture);
        _framebuffer = _texture = 0;
        _width = _height = 0;
        _drawn = false;
    }

    private static partial class NativeMethods
    {
        // Raylib-cs binds rlBlitFramebuffer without its arguments; raylib's own takes the two rectangles and the buffers.
        [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
        public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    }

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
