using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Crease.App.Tests.Rendering;
using GameComponents.LevelView;

namespace Crease.App.Tests.GameWindow;

/// <summary>Every shipped level, solved in the real window, shows its icon whole on the paper in the frame it is won.</summary>
public sealed partial class WinCaptureTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Games played side by side, each over a run of consecutive levels, to keep the test short: a game takes
    /// about a core while it plays (a level takes about 1.5 s with its animations at four times the clock), so a dozen leave room for the tests
    /// that run beside them.</summary>
    private const int Shards = 12;

    /// <summary>Share of the icon's inked pixels that must show the icon's colour in the capture.</summary>
    private const double Needed = 0.8;

    /// <summary>Largest channel difference, 0 to 255, at which a pixel still shows the icon: under whole ink the paper
    /// prints the icon's own colour, dimmed by a few hundredths on the paper's back.</summary>
    private const int Tolerance = 24;

    /// <summary>Levels whose picture does not come together today, each with the fault that keeps it apart; a level
    /// marked here that assembles fails the test, so that the mark is lifted with the fix.</summary>
    private static readonly Dictionary<string, string> _knownToFail = new(StringComparer.Ordinal);

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-win-captures-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [GeneratedRegex(@"^Win capture (\S+)\.png icon: \(([-\d.]+),([-\d.]+)\)-\(([-\d.]+),([-\d.]+)\)", RegexOptions.Multiline)]
    private static partial Regex CaptureLine();

    [GeneratedRegex(@"\bad\b")]
    private static partial Regex AdWord();

    [WindowFact]
    public void Every_shipped_level_shows_its_whole_picture_in_the_frame_it_is_won()
    {
        var levels = ShippedLevels();
        Assert.NotEmpty(levels);
        // Windows of their own, on a display of their own: on the shared one they would lie over the windows
        // that the other window tests click and capture.
        using var display = PrivateDisplay.Start();
        // With CREASE_SHOTS set to a folder, the captures stay there for a person to look at.
        var captures = Environment.GetEnvironmentVariable("CREASE_SHOTS") is { Length: > 0 } shots ? Path.Combine(shots, "win-captures") : Path.Combine(_directory, "captures");
        var runs = Split(levels.Count).Select((range, shard) => Task.Run(() => AppProcess.Run(
            [
                "--level", range.Start.ToString(CultureInfo.InvariantCulture),
                "--autoplay", "--autoplay-levels", range.Count.ToString(CultureInfo.InvariantCulture),
                "--win-captures", captures,
                "--data-dir", Path.Combine(_directory, $"data-{shard}"),
                "--seed", "7",
                // The win frames, not the animations between them, are what is looked at: the game's clock runs four times as fast.
                "--clock-rate", "4",
            ],
            window: true,
            // Well above a level's time to win under a loaded machine's twelve windows.
            TimeSpan.FromSeconds(40 + 20 * range.Count)))).ToArray();
        var results = Task.WhenAll(runs).GetAwaiter().GetResult();

        var squares = results.SelectMany(r => CaptureLine().Matches(r.Output))
            .ToDictionary(m => m.Groups[1].Value, m => new IconSquare(N(m, 2), N(m, 3), N(m, 4), N(m, 5)), StringComparer.Ordinal);
        var report = new StringBuilder();
        var unexpected = new List<string>();
        var nowAssembling = new List<string>();
        foreach (var (stem, level) in levels)
        {
            string? fault = null;
            var shot = Path.Combine(captures, stem + ".png");
            if (!squares.TryGetValue(stem, out var square) || !File.Exists(shot))
            {
                fault = "never won in the window";
            }
            else
            {
                var share = Compare(PngImage.Load(shot), PngImage.Load(Path.Combine(TestContent.Root, "icons", level.Icon)), square);
                report.AppendLine(CultureInfo.InvariantCulture, $"{stem}: {share:P0} of the icon shows");
                if (share < Needed)
                    fault = string.Create(CultureInfo.InvariantCulture, $"only {share:P0} of the icon's inked pixels show it (at least {Needed:P0} needed)");
            }
            var known = _knownToFail.TryGetValue(stem, out var reason);
            if (fault is not null && !known)
                unexpected.Add($"{stem}: {fault}");
            else if (fault is null && known)
                nowAssembling.Add($"{stem} assembles now; lift its mark ({reason})");
        }

        output.WriteLine(report.ToString());
        var failedRuns = results.Where(r => r.ExitCode != 0).Select(r => $"a game ended with exit code {r.ExitCode}:\n{Problems(r.Output + r.Error)}");
        Assert.True(unexpected.Count == 0, $"pictures that do not come together:\n{string.Join('\n', unexpected)}\n\n{report}\n{string.Join('\n', failedRuns)}");
        Assert.True(nowAssembling.Count == 0, string.Join('\n', nowAssembling));
    }

    /// <summary>The icon's square in a capture, in window pixels: where the icon's own coordinate is (0, 0), and (1, 1).</summary>
    private readonly record struct IconSquare(double X0, double Y0, double X1, double Y1);

    /// <summary>The share of the pixels deep inside the icon's ink that show the icon's colour.</summary>
    /// <remarks>
    /// The icon is brought down to the capture's pixels by averaging 4 x 4 samples over each pixel's footprint. A
    /// pixel counts when the ink covers it and its eight neighbours whole: the paper's rim, edge smoothing and the
    /// icon's own soft outline fall outside. It shows the icon when its colour is within <see cref="Tolerance"/> of
    /// the icon's at it or at one of those neighbours, which forgives the sampling's blur across the icon's inner
    /// edges and a shift of under a pixel.
    /// </remarks>
    private static double Compare(PngImage capture, PngImage icon, IconSquare square)
    {
        var left = (int)Math.Floor(Math.Min(square.X0, square.X1));
        var top = (int)Math.Floor(Math.Min(square.Y0, square.Y1));
        var width = (int)Math.Ceiling(Math.Max(square.X0, square.X1)) - left + 1;
        var height = (int)Math.Ceiling(Math.Max(square.Y0, square.Y1)) - top + 1;
        var expected = new (double R, double G, double B, double A)[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                expected[x, y] = IconAt(icon, square, left + x, top + y);
        }
        int inked = 0, shown = 0;
        for (var y = 1; y < height - 1; y++)
        {
            for (var x = 1; x < width - 1; x++)
            {
                var (cx, cy) = (left + x, top + y);
                if (cx < 0 || cy < 0 || cx >= capture.Width || cy >= capture.Height || !Neighbours(x, y).All(n => expected[n.X, n.Y].A > 0.98))
                    continue;
                inked++;
                var c = capture.At(cx, cy);
                if (Neighbours(x, y).Any(n => Difference(c, expected[n.X, n.Y]) <= Tolerance))
                    shown++;
            }
        }
        return inked == 0 ? 0 : (double)shown / inked;
    }

    private static IEnumerable<(int X, int Y)> Neighbours(int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
                yield return (x + dx, y + dy);
        }
    }

    private static double Difference((int R, int G, int B, int A) c, (double R, double G, double B, double A) e)
        => Math.Max(Math.Abs(c.R - e.R), Math.Max(Math.Abs(c.G - e.G), Math.Abs(c.B - e.B)));

    /// <summary>The icon's average colour (unpremultiplied) and ink cover over the capture pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private static (double R, double G, double B, double A) IconAt(PngImage icon, IconSquare square, int x, int y)
    {
        const int sub = 4;
        double r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < sub; sy++)
        {
            for (var sx = 0; sx < sub; sx++)
            {
                var u = (x + (sx + 0.5) / sub - square.X0) / (square.X1 - square.X0);
                var v = (y + (sy + 0.5) / sub - square.Y0) / (square.Y1 - square.Y0);
                if (u < 0 || u >= 1 || v < 0 || v >= 1)
                    continue;
                // The icon's v runs up from its bottom row; the picture's rows run down from the top.
                var texel = icon.At((int)(u * icon.Width), (int)((1 - v) * icon.Height));
                var alpha = texel.A / 255.0;
                r += texel.R * alpha;
                g += texel.G * alpha;
                b += texel.B * alpha;
                a += alpha;
            }
        }
        return a <= 0 ? (0, 0, 0, 0) : (r / a, g / a, b / a, a / (sub * sub));
    }

    /// <summary>The shipped levels in play order, each by its file name without the extension.</summary>
    private static List<(string Stem, LevelFile Level)> ShippedLevels()
        => [.. Directory.GetFiles(Path.Combine(TestContent.Root, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(path => (Path.GetFileNameWithoutExtension(path), LevelFile.Load(Path.GetFileName(path), File.ReadAllBytes(path), out _)))
            .Where(l => l.Item2 is not null)
            .Select(l => (l.Item1, l.Item2!))];

    /// <summary><see cref="Shards"/> runs of consecutive level indexes covering 0 to <paramref name="count"/> - 1.</summary>
    private static IEnumerable<(int Start, int Count)> Split(int count)
    {
        var shards = Math.Min(Shards, count);
        for (int i = 0, start = 0; i < shards; i++)
        {
            var size = (count - start) / (shards - i);
            yield return (start, size);
            start += size;
        }
    }

    private static double N(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>What autoplay said and the errors other than the simulated ad network's failed loads.</summary>
    private static string Problems(string log) => string.Join('\n', log.Split('\n')
        .Where(l => l.Contains("Autoplay", StringComparison.Ordinal) || (l.StartsWith("[Error]", StringComparison.Ordinal) && !AdWord().IsMatch(l)))
        .TakeLast(12));
}
