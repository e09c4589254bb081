/*
 * Sends one WM_DELETE_WINDOW message to a window through libX11, so the program that owns the
 * window decides how to close. RequestClose opens a connection of its own for that one message and
 * closes it whether or not the send succeeds.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Crease.App.Tests.Reliability;

/// <summary>Asks a window to close the way a window manager's close button does: the WM_DELETE_WINDOW message of the X protocol.</summary>
internal static partial class WindowCloser
{
    private const int ClientMessage = 33;

    public static void RequestClose(string windowId)
    {
        // The id must be decimal digits; text such as "0x1a" throws a FormatException before a
        // display is opened.
        var window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        var display = XOpenDisplay(GameWindow.PrivateDisplay.Current);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("No X display to send the close request through.");
        try
        {
            // Format 32 makes X read the data as long-sized items, and data0 is the first of them.
            // The fields left out stay zero.
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                messageType = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // The event mask 0 sends the event to the client that created the window. A zero
            // result means the event was not sent.
            if (XSendEvent(display, window, false, 0, ref message) == 0)
                throw new InvalidOperationException("The close request could not be sent.");
            // XSendEvent only queues the request in this process; the flush passes it to the X
            // server.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The client-message member of the X event union, padded to the union's 192 bytes (64-bit layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// In the 64-bit layout, the bytes from 4 to 31 hold padding, serial, send_event and
        /// display.
        /// </summary>
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nint data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, ref XClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
