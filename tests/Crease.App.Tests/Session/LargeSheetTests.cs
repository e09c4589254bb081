using System.Globalization;
using System.Text.RegularExpressions;
using Crease.Engine;
using Crease.App.Scene;
using Crease.App.Tests.Rendering;
using Crease.App.Tests.Reliability;
using Crease.Content.Levels;

namespace Crease.App.Tests.Session;

/// <summary>Sheets of any size: a large one is played and drawn; one the paper cannot draw is refused at load, and both the log and the player hear why.</summary>
public sealed partial class LargeSheetTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-sheets-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>The sheet is seen however large its units: the camera's planes follow the level's extent, the backdrop stays behind it.</summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(100f)]
    [InlineData(400f)]
    public void A_sheet_of_20000_triangles_is_drawn_in_the_window_with_its_print(float units)
    {
        Assert.True(AppProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb to run the window tests");
        var levels = Directory.CreateDirectory(Path.Combine(_directory, "levels")).FullName;
        var sheet = GridSheet.Make(100, size: units);
        Assert.Equal(20_000, sheet.Triangles.Length / 3);
        File.WriteAllText(Path.Combine(levels, "900-grid-sheet.json"), GridSheet.ToJson(sheet));
        var shot = Path.Combine(_directory, "shot.png");

        using var display = GameWindow.PrivateDisplay.Start();
        var result = AppProcess.Run(["--levels", levels, "--level", "0", "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(_directory, "data")], window: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("cannot be drawn", result.Output + result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Cannot load level", result.Output + result.Error, StringComparison.Ordinal);
        var paper = PaperLine().Match(result.Output);
        Assert.True(paper.Success, "the level was never announced:\n" + result.Output);
        var (x0, y0, x1, y1) = (Number(paper, 1), Number(paper, 2), Number(paper, 3), Number(paper, 4));
        var image = PngImage.Load(shot);
        // A grid of points over the paper's middle: most show the paper's light front (the backdrop is darker and
        // grained), the rest the print; a sheet the camera does not see leaves them all on the backdrop.
        int light = 0, points = 0;
        for (var i = 1; i <= 5; i++)
        {
            for (var j = 1; j <= 5; j++)
            {
                var (x, y) = (x0 + ((x1 - x0) * (i + 1) / 8), y0 + ((y1 - y0) * (j + 1) / 8));
                points++;
                var c = image.At(x, y);
                if (c.R > 225 && c.G > 220 && c.B > 205)
                    light++;
            }
        }
        Assert.True(light * 2 > points, $"only {light} of {points} points over the paper ({x0},{y0})-({x1},{y1}) show the paper (the backdrop there is {image.At(x0 + ((x1 - x0) / 2), y0 + ((y1 - y0) / 2))})");
    }

    [Fact]
    public void A_fold_line_on_the_largest_sheet_in_a_small_window_is_drawn_with_a_dark_core_at_least_two_pixels_wide()
    {
        Assert.True(AppProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb to run the window tests");
        var levels = Directory.CreateDirectory(Path.Combine(_directory, "levels")).FullName;
        var sheet = GridSheet.Make(8);
        // Twelve paper units a side, as the largest levels, in a 360 x 640 window: framed whole, each unit gets under
        // thirty pixels, and a line as wide as the usual share of a unit would have a core of about one.
        sheet.Vertices = [.. sheet.Vertices.Select(v => new[] { v[0] * 3, v[1] * 3 })];
        sheet.SampleTapPoints = [.. sheet.SampleTapPoints.Select(t => new[] { t[0] * 3, t[1] * 3 })];
        File.WriteAllText(Path.Combine(levels, "900-grid-sheet.json"), GridSheet.ToJson(sheet));
        var shot = Path.Combine(_directory, "shot.png");

        using var display = GameWindow.PrivateDisplay.Start();
        var result = AppProcess.Run(["--levels", levels, "--level", "0", "--size", "360x640", "--frames", "40", "--screenshot", shot, "--data-dir", Path.Combine(_directory, "data")], window: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error);
        var paper = PaperLine().Match(result.Output);
        Assert.True(paper.Success, "the level was never announced:\n" + result.Output);
        var (x0, y0, x1, y1) = (Number(paper, 1), Number(paper, 2), Number(paper, 3), Number(paper, 4));
        var image = PngImage.Load(shot);
        // The line runs up the sheet at three quarters of its width; across it, over the middle rows, the widest run
        // of pixels dark against the paper beside it (a dash, not a gap).
        var lineX = x0 + ((x1 - x0) * 3 / 4);
        var widest = 0;
        for (var y = y0 + ((y1 - y0) / 4); y < y1 - ((y1 - y0) / 4); y++)
        {
            var paperBeside = Luminance(image.At(lineX - 12, y));
            var run = 0;
            for (var x = lineX - 8; x <= lineX + 8; x++)
            {
                run = (paperBeside + 0.05) / (Luminance(image.At(x, y)) + 0.05) >= 3 ? run + 1 : 0;
                widest = Math.Max(widest, run);
            }
        }
        Assert.True(widest >= 2, $"the line's dark core is at most {widest} px wide across x = {lineX} (paper {x0}-{x1})");
    }

    private static double Luminance((int R, int G, int B, int A) c)
    {
        static double Linear(int v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow(((v / 255.0) + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    [Fact]
    public void A_sheet_with_more_fold_lines_than_the_paper_can_draw_is_refused_and_the_player_is_told()
    {
        var levels = Directory.CreateDirectory(Path.Combine(_directory, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "900-grid-sheet.json"), GridSheet.ToJson(GridSheet.Make(40)));
        // One line over the limit of 32 that the expected error names; the sheet beside it, of the
        // same grid size, must still load.
        File.WriteAllText(Path.Combine(levels, "901-too-many-lines.json"), GridSheet.ToJson(GridSheet.Make(40, lines: 33)));
        var options = new SceneOptions { ContentDirectory = "", LevelsDirectory = levels, StartLevel = 0 };

        using var game = GameInProcess.Start(Path.Combine(_directory, "data"), options: options);
        ToastView.ToastMessageView? toast = null;
        // The condition assigns toast while it polls, so toast is set once the wait succeeds.
        game.Until(() => (toast = ShownToast(game)) is not null, "the notice showing", maxFrames: 10);

        Assert.Contains(game.Problems.Errors, e => e.Contains("901-too-many-lines.json: it has 33 fold lines, more than the paper can draw (32)", StringComparison.Ordinal));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, game.Scene.Ui.Texts["level-refused"].GetText(Language.English)!, "901-too-many-lines.json"), toast!.textView!.Text);
        // The refused sheet is left out of the store, and the next wait shows that the remaining
        // one can be played.
        Assert.Single(game.Scene.Paper.LevelStore.levels);
        game.Until(() => game.PlayingPaper is not null, "the sheet that loads taking taps");
    }

    private static int Number(Match match, int group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Inactive toasts are passed over; null means none is showing yet, which keeps the caller's
    /// wait going.
    /// </summary>
    private static ToastView.ToastMessageView? ShownToast(GameInProcess game)
        => game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Groups 1 to 4 are x0, y0, x1 and y1: "paper: (40,120)-(500,580)" gives 40, 120, 500 and 580.
    /// A minus sign would not match.
    /// </summary>
    [GeneratedRegex(@"paper: \((\d+),(\d+)\)-\((\d+),(\d+)\)")]
    private static partial Regex PaperLine();
}
