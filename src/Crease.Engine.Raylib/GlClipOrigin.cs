using System.Runtime.InteropServices;

namespace Crease.Engine.Raylib;

/// <summary>Where the GL puts window row 0 while drawing into a texture: at the bottom of the picture (GL's own way) or at its top (<c>glClipControl</c>).</summary>
/// <remarks>
/// Mesa stores a window's picture top row first and a texture's bottom row first. Its software rasteriser works out
/// a few pixels a shade apart (one step in one channel) depending on which way round the rows go, so a texture drawn
/// top row first, as the window is, holds exactly the pixels the window would have got. Raylib does not load
/// <c>glClipControl</c> (GL 4.5, or <c>GL_ARB_clip_control</c>), so it is found here through GLX; where it is missing
/// textures are drawn GL's own way.
/// </remarks>
internal static unsafe class GlClipOrigin
{
    private const int LowerLeft = 0x8CA1;
    private const int UpperLeft = 0x8CA2;
    private const int NegativeOneToOne = 0x935E;
    private const int Version = 0x1F02;
    private const int Extensions = 0x1F03;
    private const int NumExtensions = 0x821D;

    private static delegate* unmanaged<int, int, void> _clipControl;
    private static bool _looked;

    /// <summary>True when the GL of the current context can put row 0 at the top (looked up once, with a context current).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _clipControl = Find();
            }
            return _clipControl != null;
        }
    }

    /// <summary>Puts window row 0 at the top of the picture (<paramref name="topRowFirst"/>) or, GL's own way, at its bottom; nothing where <see cref="Available"/> is false.</summary>
    public static void Set(bool topRowFirst)
    {
        if (Available)
            _clipControl(topRowFirst ? UpperLeft : LowerLeft, NegativeOneToOne);
    }

    private static delegate* unmanaged<int, int, void> Find()
    {
        try
        {
            var getString = (delegate* unmanaged<int, byte*>)GetProcAddress("glGetString");
            var getStringi = (delegate* unmanaged<int, uint, byte*>)GetProcAddress("glGetStringi");
            var getIntegerv = (delegate* unmanaged<int, int*, void>)GetProcAddress("glGetIntegerv");
            var clipControl = (delegate* unmanaged<int, int, void>)GetProcAddress("glClipControl");
            if (getString == null || getStringi == null || getIntegerv == null || clipControl == null)
                return null;
            // GLX hands out an address for any name: whether the call is there is the context's to say.
            return AtLeast45(Marshal.PtrToStringUTF8((nint)getString(Version))) || HasExtension(getStringi, getIntegerv) ? clipControl : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True for a version string ("4.5 (Core Profile) Mesa 22.3.6"; an "OpenGL ES 3.2 ..." never) of GL 4.5 or later.</summary>
    private static bool AtLeast45(string? version)
    {
        if (version is null || version.Length < 3 || !char.IsAsciiDigit(version[0]) || version[1] != '.' || !char.IsAsciiDigit(version[2]))
            return false;
        int major = version[0] - '0', minor = version[2] - '0';
        return major > 4 || (major == 4 && minor >= 5);
    }

    private static bool HasExtension(delegate* unmanaged<int, uint, byte*> getStringi, delegate* unmanaged<int, int*, void> getIntegerv)
    {
        int count;
        getIntegerv(NumExtensions, &count);
        for (var i = 0; i < count; i++)
        {
            if (Marshal.PtrToStringUTF8((nint)getStringi(Extensions, (uint)i)) == "GL_ARB_clip_control")
                return true;
        }
        return false;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}
