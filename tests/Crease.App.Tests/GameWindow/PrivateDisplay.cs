using System.Diagnostics;
using System.Globalization;

namespace Crease.App.Tests.GameWindow;

/// <summary>A virtual X server of one test's own, for a game process whose window it drives or watches, so that such tests run side by side.</summary>
/// <remarks>
/// While it is entered, the game processes the test starts, xdotool, import and the close request all use it (an
/// ambient of the test's flow). Without Xvfb on the machine the test uses the shared display instead.
/// </remarks>
internal sealed class PrivateDisplay : IDisposable
{
    private static readonly AsyncLocal<string?> _current = new();
    private readonly Process? _server;
    private readonly string? _previous;

    private PrivateDisplay(Process? server, string? name)
    {
        _server = server;
        Name = name;
        _previous = _current.Value;
        _current.Value = name;
    }

    /// <summary>The display the calling test drives (":N"), or null for the shared one.</summary>
    public static string? Current => _current.Value;

    /// <summary>This server's display name, or null when the shared display is used.</summary>
    public string? Name { get; }

    /// <summary>Starts a server on a free display number and makes it the calling test's display.</summary>
    /// <param name="resets">True for a server that resets whenever its last client leaves, as Xvfb does unless told otherwise.</param>
    /// <param name="options">More options for the server, such as "-extension GLX" to start it without GL.</param>
    public static PrivateDisplay Start(bool resets = false, params string[] options)
    {
        var (server, name) = StartServer(resets, options);
        return new PrivateDisplay(server, name);
    }

    /// <summary>Starts an X server on a free display number; nothing (and no name) without Xvfb on the machine.</summary>
    /// <param name="resets">True for a server that resets whenever its last client leaves.</param>
    /// <param name="options">More options for the server.</param>
    public static (Process? Server, string? Name) StartServer(bool resets = false, params string[] options)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
            return (null, null);
        // Numbers well above the ones xvfb-run -a hands out, spread by process so that parallel runs seldom meet.
        var first = 200 + (Environment.ProcessId % 200) * 20;
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var number = first + Random.Shared.Next(0, 4000);
            var socket = $"/tmp/.X11-unix/X{number.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock"))
                continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(arg);
            if (!resets)
                start.ArgumentList.Add("-noreset");
            foreach (var arg in options)
                start.ArgumentList.Add(arg);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(10);
            if (!server.HasExited && File.Exists(socket))
                return (server, ":" + number.ToString(CultureInfo.InvariantCulture));
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free display number for a private X server");
    }

    /// <summary>Points a process to start at the calling test's display.</summary>
    public static void Apply(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (Current is { } name)
            start.Environment["DISPLAY"] = name;
    }

    public void Dispose()
    {
        _current.Value = _previous;
        if (_server is null)
            return;
        try
        {
            if (!_server.HasExited)
                _server.Kill();
            _server.WaitForExit(5000);
        }
        finally
        {
            _server.Dispose();
        }
    }
}
