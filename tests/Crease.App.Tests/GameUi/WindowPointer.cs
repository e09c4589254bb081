using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Crease.App.Tests.GameUi;

/// <summary>Real pointer input through xdotool, at points relative to the window whose title is given.</summary>
internal sealed class WindowPointer(string title)
{
    private string? _window;

    /// <summary>Moves the pointer over <paramref name="point"/> (window pixels from the top-left) and presses the left button.</summary>
    public void PressAt(Vector2 point)
    {
        _window ??= Run("search", "--sync", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("mousemove", "--window", _window, Whole(point.X), Whole(point.Y));
        Run("mousedown", "1");
    }

    /// <summary>Releases the left button where the pointer is.</summary>
    public static void Release() => Run("mouseup", "1");

    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)) || process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }
}
