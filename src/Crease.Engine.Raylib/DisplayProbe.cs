using System.Runtime.InteropServices;

namespace Crease.Engine.Raylib;

/// <summary>Tells, before Raylib tries, whether a window can be opened at all.</summary>
/// <remarks>
/// Raylib's window set-up does not stop when the display cannot be reached: it goes on into GL and brings the
/// process down. On Linux the X display is opened and closed once here first; elsewhere the answer is yes.
/// </remarks>
internal static unsafe class DisplayProbe
{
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
        NativeLibrary.TryLoad("libGL.so.1", out _);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return true;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            reason = $"the X display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened";
            return false;
        }
        _ = ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }
}
