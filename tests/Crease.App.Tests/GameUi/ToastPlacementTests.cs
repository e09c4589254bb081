/*
 * Plays a level in process at four window sizes and collects complaints about win toasts that run
 * off the screen, sit off centre, or cover the paper, the picture or the banner. The test shows a
 * banner and an early toast at one size, resizes, measures the flat sheet, then plays the solution
 * and checks the active toasts on each poll until the next level comes. Box and ScreenBox bring UI
 * rectangles and paper points into the same form of screen box, so that Overlap can compare them.
 */
using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Analytics;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>Where the toasts show in the game's own scene: on screen, whole, and never over the paper or the picture just made, also after the window changed its size.</summary>
public sealed class ToastPlacementTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-toasts-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1280, 800, 4)]
    [InlineData(1366, 768, 6)]
    [InlineData(1920, 1080, 1)]
    public void After_a_resize_the_win_toast_shows_whole_and_centred_beside_the_finished_picture_with_the_banner_shown(int width, int height, int levelIndex)
    {
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = levelIndex });
        // A toast shown at another size first: the later ones must not keep its place.
        game.Host.Resize(width == 1280 ? 540 : 1280, width == 1280 ? 960 : 800);
        // The size just set is 540x960 for the 1280-wide case and 1280x800 for the others, so the
        // later resize is a real change in all four cases.
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        var presenter = (Crease.Services.Ads.CanvasAdPresenter)game.Scene.Ads.Presenter;
        game.Scene.Ads.Manager.ShowBanner();
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "the banner never loaded");
        game.Scene.Ui.ToastEvent.InvokeEventShowToast("Before the resize");
        // Any active toast counts as a win toast below, so this one has to be gone before the
        // solution is played.
        game.Until(() => Shown(game).Count == 0, "the first toast hiding");
        game.Host.Resize(width, height);
        game.Host.Step(3);

        var level = game.Scene.Paper.LevelGenerator.CurrentLevel!;
        var paper = game.PlayingPaper!;
        var data = level.SceneObject.GetComponent<PaperDataInitialize>()!;
        var placement = IconPlacement.Of(data.mesh!, data.tilingIcon, data.offsetIcon);
        var print = level.SceneObject.Transform.Find("Icon")!.Find("Lift")!.Find("Print")!;
        // Measured before the first fold and kept, so a toast must clear the room the whole flat
        // sheet took, even where the folded paper no longer reaches.
        var sheet = ScreenBox(game, paper.Transform, new Vector2(data.mesh!.Bounds.Min.X, data.mesh.Bounds.Min.Y), new Vector2(data.mesh.Bounds.Max.X, data.mesh.Bounds.Max.Y));
        game.PlaySolution();
        var problems = new List<string>();
        var toasts = 0;
        // The wait's condition also does the checking: problems are stored rather than asserted,
        // and polling goes on until CurrentLevel is a different object.
        game.Until(() =>
        {
            foreach (var toast in Shown(game))
            {
                toasts++;
                var box = Box(toast);
                if (box.Left < 0 || box.Right > width || box.Low < 0 || box.High > height)
                    problems.Add($"the toast ({Describe(box)}) runs off the {width}x{height} screen");
                // One pixel of slack: at width 540 the centre is 270, so a box from 100 to 441
                // (270.5) passes and one from 100 to 443 (271.5) fails.
                if (MathF.Abs(((box.Left + box.Right) / 2) - (width / 2f)) > 1)
                    problems.Add($"the toast ({Describe(box)}) is not centred");
                var picture = print.SceneObject.ActiveInHierarchy ? ScreenBox(game, print, placement.Min, placement.Max) : sheet;
                if (Overlap(box, picture) || Overlap(box, sheet))
                    problems.Add($"the toast ({Describe(box)}) covers the paper ({Describe(sheet)}) or the picture ({Describe(picture)})");
                if (Overlap(box, Box(presenter.BannerStrip!)))
                    problems.Add($"the toast ({Describe(box)}) lies under the banner");
            }
            return game.Scene.Paper.LevelGenerator.CurrentLevel != level;
        }, "the next level", 600);

        // Counts sightings per poll, not separate toasts; without this check a win that showed no
        // toast would pass with an empty problem list.
        Assert.True(toasts > 0, "no toast said the level was won");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static List<RectTransform> Shown(GameInProcess game)
        => [.. game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>()
            .Where(t => t.SceneObject.ActiveInHierarchy).Select(t => (RectTransform)t.Transform)];

    private static (float Left, float Right, float Low, float High) ScreenBox(GameInProcess game, Transform on, Vector2 min, Vector2 max)
    {
        // All four corners are projected because a turned or tilted sheet can have its extremes at
        // any of them.
        var camera = game.Scene.Paper.MainCamera;
        var corners = new[] { new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), new Vector2(max.X, max.Y) }
            .Select(c => camera.WorldToScreenPoint(on.TransformPoint(new Vector3(c, 0)))).ToList();
        return (corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    private static (float Left, float Right, float Low, float High) Box(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (Math.Min(corners[0].X, corners[2].X), Math.Max(corners[0].X, corners[2].X), Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y));
    }

    /// <summary>
    /// Strict comparisons, so boxes that merely touch do not overlap: 0-10 and 10-20 give false.
    /// </summary>
    private static bool Overlap((float Left, float Right, float Low, float High) a, (float Left, float Right, float Low, float High) b)
        => b.Left < a.Right && b.Right > a.Left && b.Low < a.High && b.High > a.Low;

    private static string Describe((float Left, float Right, float Low, float High) b) => $"{b.Left:0}-{b.Right:0} x {b.Low:0}-{b.High:0}";
}
