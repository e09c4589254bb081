/*
 * Runs the game on its first level in a real window, clicks once and judges the fold by counting
 * pixels of set colours. The tap point and the paper's rectangle come from a line the game prints,
 * so the test waits for that line before it looks at the screen. Counts taken before the click
 * serve as the baseline for those taken after it. The private display has to be entered before the
 * process is started, because the game and the desktop tools pick it up from there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Crease.App.Tests.Rendering;

namespace Crease.App.Tests.GameWindow;

public sealed partial class FoldInWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-window-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Groups 1 and 2 hold the tap, groups 3 to 6 the paper's left, top, right and bottom.
    /// </summary>
    [GeneratedRegex(@"Level 1 'First Fold' taps: \((\d+),(\d+)\) paper: \((\d+),(\d+)\)-\((\d+),(\d+)\)")]
    private static partial Regex FirstLevelLine();

    private static bool Dark((byte R, byte G, byte B) c) => c.R < 130 && c.G < 120 && c.B < 110;

    private static bool PaperWhite((byte R, byte G, byte B) c) => c.R > 225 && c.G > 220 && c.B > 205;

    /// <summary>
    /// Blue below 90 keeps this apart from paper white, which needs blue above 205, so no pixel
    /// counts as both.
    /// </summary>
    private static bool CatOrange((byte R, byte G, byte B) c) => c.R > 220 && c.G is > 130 and < 210 && c.B < 90;

    [WindowFact]
    public void The_first_level_folds_under_a_real_click_and_its_picture_comes_together()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        using var display = PrivateDisplay.Start();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        PrivateDisplay.Apply(start);
        // The argument counts levels from 0 while the printed line counts from 1, so "--level 0"
        // is announced as "Level 1".
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--level", "0", "--seconds", "30", "--data-dir", _directory })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        try
        {
            // Set from the output reader's thread; TrySetResult lets a repeated line pass without
            // throwing.
            var announced = new TaskCompletionSource<Match>();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null && FirstLevelLine().Match(e.Data) is { Success: true } m)
                    announced.TrySetResult(m);
            };
            game.BeginOutputReadLine();
            // Standard error is redirected too, so it has to be drained, or a full pipe would
            // block the game.
            game.BeginErrorReadLine();
            Assert.True(announced.Task.Wait(TimeSpan.FromSeconds(30)), "the game never showed its first level");
            var m = announced.Task.Result;
            int N(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            var (tapX, tapY) = (N(1), N(2));
            var (left, top, right, bottom) = (N(3), N(4), N(5), N(6));
            var middle = (left + right) / 2; // the line lies between the middle of the paper and the tap beyond it

            var window = DesktopTools.FindWindow(game.Id);
            // Until the frame shows the paper and its dashed line clear of the tutorial hand.
            var before = DesktopTools.WaitForScreen(window, s => s.Count(tapX - 10, top + 10, right - 10, bottom - 10, PaperWhite) > 1000
                && s.Count(middle, top + 5, tapX - 5, bottom - 5, Dark) > 40);
            Assert.True(before.Count(tapX - 10, top + 10, right - 10, bottom - 10, PaperWhite) > 1000, "no paper where the level's paper should be");
            Assert.True(before.Count(middle, top + 5, tapX - 5, bottom - 5, Dark) > 40, "no dashed fold line between the paper's middle and the tap");
            // The baseline for the fold: with 400 orange pixels here, at least 601 are needed
            // after the click.
            var orangeBefore = before.Count(left, top, right, bottom, CatOrange);

            DesktopTools.Click(window, tapX, tapY);
            // Both signs must hold in the same frame: more orange on the paper, and the strip
            // around and beyond the tap down from over 1000 white pixels to under 200.
            var after = DesktopTools.WaitForScreen(window, s => s.Count(left, top, right, bottom, CatOrange) > orangeBefore * 1.5
                && s.Count(tapX - 10, top + 10, right - 10, bottom - 10, PaperWhite) < 200);
            var orangeAfter = after.Count(left, top, right, bottom, CatOrange);
            Assert.True(orangeAfter > orangeBefore * 1.5, $"the cat did not come together ({orangeBefore} orange pixels before the fold, {orangeAfter} after)");
            Assert.True(after.Count(tapX - 10, top + 10, right - 10, bottom - 10, PaperWhite) < 200, "the flap beyond the line is still lying flat");
        }
        finally
        {
            // Also reached when an assertion throws, and runs before the display is disposed, so
            // the game does not outlive the X server it draws on.
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }
}
