using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Crease.App.Tests.Rendering;
using Crease.App.Tests.Reliability;
using Crease.Engine.Raylib;
using Raylib_cs;

namespace Crease.App.Tests.GameWindow;

/// <summary>The window comes back as the player left it: its size, its place and full screen, inside the display it opens on.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    // The private display's size (PrivateDisplay starts its servers at 1280 x 1024).
    private const int DisplayWidth = 1280;
    private const int DisplayHeight = 1024;

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-placement-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private string PreferencesFile => Path.Combine(_directory, "preferences.json");

    [WindowFact]
    public void The_window_reopens_at_the_size_place_and_full_screen_it_was_left_in_and_inside_the_display()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        using var display = PrivateDisplay.Start();

        Session(window =>
        {
            Assert.Equal((540, 960), Geometry(window).Size);
            // The game's own title and icon, as the desktop's task bar reads them.
            var properties = Run("xprop", "-len", "8", "-id", window, "WM_NAME", "_NET_WM_ICON");
            Assert.Contains("WM_NAME(STRING) = \"Crease\"", properties, StringComparison.Ordinal);
            Assert.Contains("Icon (256 x 256)", properties, StringComparison.Ordinal);
            Tool("windowsize", window, "700", "800");
            Tool("windowmove", window, "100", "50");
            WaitForGeometry(window, (100, 50, 700, 800));
        });
        Session(window =>
        {
            Assert.Equal((100, 50, 700, 800), Geometry(window).All);
            Tool("windowfocus", "--sync", window);
            Tool("key", "F11");
            WaitForGeometry(window, (0, 0, DisplayWidth, DisplayHeight));
        });
        Session(window => Assert.Equal((0, 0, DisplayWidth, DisplayHeight), Geometry(window).All));
        // Full screen keeps the window's own size for when the player leaves it.
        var left = JsonNode.Parse(File.ReadAllText(PreferencesFile))!;
        Assert.Equal(700, (int)left["WindowWidth"]!["int"]!);
        Assert.Equal(1, (int)left["WindowFullScreen"]!["int"]!);

        // A display smaller than the remembered window, or a place beyond it: the window comes back inside.
        left["WindowWidth"]!["int"] = 3000;
        left["WindowHeight"]!["int"] = 2000;
        left["WindowX"]!["int"] = 2500;
        left["WindowFullScreen"]!["int"] = 0;
        File.WriteAllText(PreferencesFile, left.ToJsonString());
        Session(window =>
        {
            var (x, y, width, height) = Geometry(window).All;
            Assert.True(x >= 0 && y >= 0 && x + width <= DisplayWidth && y + height <= DisplayHeight, $"the window lies at {x},{y} {width}x{height}, beyond the {DisplayWidth}x{DisplayHeight} display");
        });
    }

    [WindowFact]
    public void A_window_resized_by_the_desktop_frames_the_paper_as_a_window_opened_at_that_size()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        using var display = PrivateDisplay.Start();
        var resized = Path.Combine(_directory, "resized.png");
        var opened = Path.Combine(_directory, "opened.png");

        // Level 11, the same seconds in each; the paper's front is the screen's lightest colour.
        var runs = new[]
        {
            Task.Run(() => Session(window => { Tool("windowsize", window, "1100", "700"); WaitForGeometry(window, (Geometry(window).All.X, Geometry(window).All.Y, 1100, 700)); }, "resized", ["--size", "540x960", "--level", "10", "--seconds", "8", "--screenshot", resized], closes: false)),
            Task.Run(() => Session(_ => { }, "opened", ["--size", "1100x700", "--level", "10", "--seconds", "8", "--screenshot", opened], closes: false)),
        };
        Task.WaitAll(runs);

        var (resizedPaper, openedPaper) = (PaperPixels(PngImage.Load(resized)), PaperPixels(PngImage.Load(opened)));
        Assert.True(Math.Abs(resizedPaper - openedPaper) <= 0.03 * openedPaper, $"resized to 1100x700 the paper covers {resizedPaper} pixels, opened at that size {openedPaper}");

        static int PaperPixels(PngImage image)
        {
            var count = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var (r, g, b, _) = image.At(x, y);
                    if (r > 236 && g > 232 && b > 222)
                        count++;
                }
            }
            return count;
        }
    }

    [Theory]
    [InlineData(100, 50, 700, 800, 100, 50, 700, 800)] // fits: unchanged
    [InlineData(900, 500, 700, 800, 580, 224, 700, 800)] // hangs over the edge: moved in
    [InlineData(0, 0, 2000, 1500, 0, 0, 1280, 1024)] // larger than the display: shrunk to it
    [InlineData(1500, 100, 540, 960, 1500, 100, 540, 960)] // on the second display: stays there
    [InlineData(5000, 5000, 540, 960, 370, 32, 540, 960)] // on a display that is gone: centred on the current one
    [InlineData(int.MinValue, int.MinValue, 540, 960, 370, 32, 540, 960)] // no place remembered: centred
    [InlineData(10, 10, 100, 100, 10, 10, 240, 320)] // below the least size: grown to it
    public void A_remembered_window_is_fitted_to_the_displays_there_are_now(int x, int y, int width, int height, int expectX, int expectY, int expectWidth, int expectHeight)
    {
        Rectangle[] displays = [new(0, 0, 1280, 1024), new(1280, 0, 1920, 1080)];
        var fitted = WindowPlacement.Fit(new Rectangle(x, y, width, height), displays, current: 0, minWidth: 240, minHeight: 320);
        Assert.Equal((expectX, expectY, expectWidth, expectHeight), ((int)fitted.X, (int)fitted.Y, (int)fitted.Width, (int)fitted.Height));
    }

    /// <summary>Runs the game in its window, lets <paramref name="play"/> act on the window, then closes it as the window manager's close button does.</summary>
    /// <remarks>With <paramref name="arguments"/> the game runs with those in a data folder of its own named <paramref name="folder"/>, and ends by itself unless <paramref name="closes"/>.</remarks>
    private void Session(Action<string> play, string? folder = null, string[]? arguments = null, bool closes = true)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        PrivateDisplay.Apply(start);
        var data = folder is null ? _directory : Directory.CreateDirectory(Path.Combine(_directory, folder)).FullName;
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--data-dir", data }.Concat(arguments ?? ["--seconds", "60"]))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var ready = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("First interactive frame", StringComparison.Ordinal) == true)
                ready.Set();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var window = DesktopTools.FindWindow(process.Id);
            // Keys reach the game once its loop runs.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the game never showed its first level");
            play(window);
            if (closes)
                WindowCloser.RequestClose(window);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not quit when its window was closed");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    private static void WaitForGeometry(string window, (int X, int Y, int Width, int Height) expected)
    {
        var clock = Stopwatch.StartNew();
        while (Geometry(window).All != expected && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(50);
        Assert.Equal(expected, Geometry(window).All);
    }

    private static ((int X, int Y, int Width, int Height) All, (int Width, int Height) Size) Geometry(string window)
    {
        var values = Tool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return ((values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]), (values["WIDTH"], values["HEIGHT"]));
    }

    private static string Tool(params string[] args) => Run("xdotool", args);

    private static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        PrivateDisplay.Apply(start);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output;
    }
}
