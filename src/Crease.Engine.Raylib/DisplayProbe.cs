using System.Runtime.InteropServices;

namespace Crease.Engine.Raylib;

/// <summary>Tells, before Raylib tries, whether a window can be opened at all.</summary>
/// <remarks>
/// Raylib's window set-up does not stop when the display cannot be reached: it goes on into GL and brings the
/// process down. On Linux the X display is opened here first, and kept open; elsewhere the answer is yes.
/// </remarks>
internal static unsafe class DisplayProbe
{
    private static nint _display;
    private static string? _displayName;

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        // The windowing library loads the GL library when a window opens and unloads it when the window closes;
        // the GL calls it resolved then may be kept past that, and the next window in the same process would jump
        // into unmapped memory. Holding both libraries for the whole process keeps their addresses stable.
        NativeLibrary.TryLoad("libGL.so.1", out var gl);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (_display != 0 && name == _displayName)
            return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
            return true;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            reason = $"the X display {name} cannot be opened";
            return false;
        }
        // Nor does it stop when the display has no GL: the window then opens without a context and the first GL call
        // crashes. A display without the GLX extension is told here.
        if (gl != 0 && NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
        {
            int error, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &eventBase) == 0)
            {
                reason = $"the X display {name} has no OpenGL (GLX) support";
                return false;
            }
        }
        // The connection stays open for the life of the process. Closing it could leave the X server without a
        // client for a moment, and a server that resets when its last client leaves (a virtual one started without
        // -noreset) would then refuse, or drop, the window that comes next.
        _display = display;
        _displayName = name;
        return true;
    }
}
