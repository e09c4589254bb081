using System.Diagnostics;
using System.Globalization;

namespace Crease.App.Tests.GameWindow;

/// <summary>Drives and captures a real window through the desktop's own tools (xdotool, ImageMagick's import).</summary>
internal static class DesktopTools
{
    public static bool Available => Find("xdotool") is not null && Find("import") is not null;

    /// <summary>The id of the first window named <paramref name="name"/>, waiting for it to appear.</summary>
    public static string FindWindow(string name) => Rendering.WindowFactAttribute.RequireDisplayThen(() => Run("xdotool", "search", "--sync", "--onlyvisible", "--name", $"^{name}$").Split('\n')[0].Trim());

    /// <summary>The id of the window of process <paramref name="processId"/>, waiting for it to appear.</summary>
    public static string FindWindow(int processId) => Rendering.WindowFactAttribute.RequireDisplayThen(() => Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim());

    /// <summary>Presses and releases the left button at a point of the window (origin top-left), a few frames apart.</summary>
    /// <remarks>One xdotool call: the move, the press a tenth of a second later, the release a tenth of a second after it (a few
    /// frames even on a loaded machine: a press and release inside one frame would be lost). This is input pacing, not
    /// a wait for a state: the caller waits for what the click does.</remarks>
    public static void Click(string window, int x, int y)
        => Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>Moves the pointer over a point of the window (origin top-left), then presses the left button.</summary>
    /// <remarks>Two calls: the move reaches the game before the press, so the widget under the pointer has seen it arrive.</remarks>
    public static void Press(string window, int x, int y)
    {
        Move(window, x, y);
        Run("xdotool", "mousedown", "1");
    }

    /// <summary>Moves the pointer over a point of the window (origin top-left), the button as it is: with it held, a drag.</summary>
    public static void Move(string window, int x, int y)
        => Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Gives the window the keyboard and presses and releases <paramref name="key"/> (an xdotool key name) there.</summary>
    public static void Key(string window, string key)
    {
        Run("xdotool", "windowfocus", "--sync", window);
        Run("xdotool", "key", key);
    }

    /// <summary>Presses the left button where the pointer is.</summary>
    public static void Down() => Run("xdotool", "mousedown", "1");

    /// <summary>Releases the left button where the pointer is.</summary>
    public static void Release() => Run("xdotool", "mouseup", "1");

    /// <summary>Writes the window as it is now to a PNG, for a person to look at.</summary>
    public static void Save(string window, string path) => RunBytes("import", "-window", window, path);

    /// <summary>Captures the window until <paramref name="condition"/> holds of what it shows, at most <paramref name="seconds"/>; the last capture either way.</summary>
    /// <remarks>The caller asserts on the result, so a wait that ran out fails with the caller's own message.</remarks>
    public static Pixmap WaitForScreen(string window, Func<Pixmap, bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Capture(window);
            if (condition(shot) || clock.Elapsed.TotalSeconds > seconds)
                return shot;
        }
    }

    /// <summary>Clicks a point of the window and waits until the rectangle around <paramref name="watch"/> shows something else (the click took effect on screen) and then holds still for two captures in a row.</summary>
    /// <returns>The capture once the rectangle settled, or the last one after <paramref name="seconds"/>.</returns>
    public static Pixmap ClickAndWaitForChange(string window, int x, int y, (int X0, int Y0, int X1, int Y1) watch, double seconds = 15)
    {
        var before = Capture(window);
        Click(window, x, y);
        WaitForScreen(window, now => Differs(before, now, watch), seconds);
        return WaitForStill(window, watch, seconds);
    }

    /// <summary>Captures the window until the rectangle shows the same in two captures in a row (a fade or a fold has ended), at most <paramref name="seconds"/>.</summary>
    public static Pixmap WaitForStill(string window, (int X0, int Y0, int X1, int Y1) watch, double seconds = 15)
    {
        var previous = Capture(window);
        return WaitForScreen(window, now =>
        {
            var still = !Differs(previous, now, watch);
            previous = now;
            return still;
        }, seconds);
    }

    /// <summary>True when more than a few pixels of the rectangle differ between two captures.</summary>
    public static bool Differs(Pixmap a, Pixmap b, (int X0, int Y0, int X1, int Y1) area)
    {
        var differing = 0;
        for (var y = Math.Max(0, area.Y0); y <= Math.Min(Math.Min(a.Height, b.Height) - 1, area.Y1); y++)
        {
            for (var x = Math.Max(0, area.X0); x <= Math.Min(Math.Min(a.Width, b.Width) - 1, area.X1); x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24 && ++differing > 50)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The window's pixels now.</summary>
    public static Pixmap Capture(string window) => Pixmap.FromPpm(RunBytes("import", "-window", window, "-depth", "8", "ppm:-"));

    private static string Run(string tool, params string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(tool, args));

    private static byte[] RunBytes(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(Find(tool) ?? tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        PrivateDisplay.Apply(start);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish.");
        }
        copy.Wait();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.ToArray();
    }

    private static string? Find(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>RGB pixels, row 0 at the top.</summary>
internal sealed class Pixmap(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>How many pixels in the rectangle pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                if (test(At(x, y)))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Reads a binary PPM (P6, 8 bits a channel).</summary>
    public static Pixmap FromPpm(byte[] data)
    {
        var position = 0;
        string Token()
        {
            while (position < data.Length && (char.IsWhiteSpace((char)data[position]) || data[position] == '#'))
            {
                if (data[position] == '#')
                {
                    while (position < data.Length && data[position] != '\n')
                        position++;
                }
                position++;
            }
            var start = position;
            while (position < data.Length && !char.IsWhiteSpace((char)data[position]))
                position++;
            return System.Text.Encoding.ASCII.GetString(data, start, position - start);
        }
        if (Token() != "P6")
            throw new InvalidDataException("not a binary PPM");
        var width = int.Parse(Token(), CultureInfo.InvariantCulture);
        var height = int.Parse(Token(), CultureInfo.InvariantCulture);
        if (Token() != "255")
            throw new InvalidDataException("not 8 bits a channel");
        position++;
        return new Pixmap(width, height, data[position..(position + width * height * 3)]);
    }
}
