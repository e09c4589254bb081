/*
 * Starts Crease.dll through dotnet, waits for it to exit and hands back its exit code and both
 * output streams. A windowed run uses the private display if one is current, then the DISPLAY of
 * this process, and otherwise wraps the command in xvfb-run. Callers wanting a window should check
 * CanOpenWindow first, because Run takes xvfb-run's presence for granted.
 */
using System.Diagnostics;

namespace Crease.App.Tests;

/// <summary>Runs the built game as a separate process, under a virtual X server when there is no display.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>True when a window can be opened: a display, or xvfb-run to make one.</summary>
    public static bool CanOpenWindow => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindOnPath("xvfb-run") is not null;

    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Crease.dll");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        GameWindow.PrivateDisplay.Apply(start);
        if (window && GameWindow.PrivateDisplay.Current is null && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            start.FileName = FindOnPath("xvfb-run")!;
            // The -a option makes xvfb-run pick a free server number, so it does not clash with a
            // display already running.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both streams are read while the game runs; a full pipe would otherwise block the game,
        // and the wait would end in a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Killing the whole tree matters under xvfb-run, where the game is a child of the
            // started process.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
