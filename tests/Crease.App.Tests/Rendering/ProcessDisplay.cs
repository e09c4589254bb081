using System.Diagnostics;
using System.Runtime.InteropServices;
using Crease.App.Tests.GameWindow;
using RL = Raylib_cs.Raylib;

[assembly: AssemblyFixture(typeof(Crease.App.Tests.Rendering.ProcessDisplay))]

namespace Crease.App.Tests.Rendering;

/// <summary>A virtual X server of this test process's own, for the windows it opens and the desktop tools that drive them.</summary>
/// <remarks>
/// Raylib keeps one window a process, so each test process's window tests take turns (the display collection); the
/// window tests are spread over several test processes, which run side by side. Each process puts its windows on a
/// server of its own, so that one process's pointer never moves over another's window. Started when the tests run
/// under a display and Xvfb is installed; otherwise the process keeps the display it was given. The programs the
/// tests start inherit it, unless a test gives them a server of their own (<see cref="PrivateDisplay"/>).
/// </remarks>
public sealed partial class ProcessDisplay : IDisposable
{
    private readonly Process? _server;

    public ProcessDisplay()
    {
        if (!WindowFactAttribute.HasDisplay)
            return;
        (_server, var name) = PrivateDisplay.StartServer();
        if (name is null)
            return;
        // The managed copy of the environment for the programs the tests start; the process's own for the window
        // library, which reads it when it opens the first window.
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (SetNativeVariable("DISPLAY", name, 1) != 0)
            throw new InvalidOperationException($"could not point this process at its X server {name}: {Marshal.GetLastPInvokeErrorMessage()}");
        Name = name;
    }

    /// <summary>The server's display name (":N"), or null when the process kept the display it was given.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (_server is null)
            return;
        try
        {
            // The window the last test kept open goes first: the window library would fail on a server gone under it.
            WindowThread.Invoke(() =>
            {
                if (RL.IsWindowReady())
                    RL.CloseWindow();
                return true;
            });
        }
        finally
        {
            if (!_server.HasExited)
                _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetNativeVariable(string name, string value, int overwrite);
}
