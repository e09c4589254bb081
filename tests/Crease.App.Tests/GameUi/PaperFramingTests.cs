/*
 * Generates every level in turn at one window size and compares the flat paper's extent with the
 * interface around it, all in pixels measured upwards from the bottom of the window. PaperOnScreen
 * projects the paper's mesh bounds through the main camera, and Graphics collects the vertical
 * extents of interface elements. The test picks the nearest limit above and below from those
 * extents and gathers every breach, so one run reports all levels. A level must be taking taps
 * before it is measured, since PaperOnScreen reads the playing paper.
 */
using System.Numerics;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Analytics;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The level's flat paper as the app frames it: whole on screen and clear of the title and buttons above it and the help and teaching lines below it, at every window shape.</summary>
public sealed class PaperFramingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-framing-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1024, 600)]
    [InlineData(800, 600)]
    public void Every_level_lies_clear_of_the_title_the_buttons_and_the_help_lines(int width, int height)
    {
        using var game = GameInProcess.Start(_directory);
        game.Host.Resize(width, height);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var help = game.Scene.Paper.Framing.keepAbove!;
        Assert.Equal("Help Text", help.SceneObject.Name);
        var problems = new List<string>();
        // A banner lifts the help lines (the paper does not move for it): shown and hidden once, as it comes and goes.
        var presenter = (Crease.Services.Ads.CanvasAdPresenter)game.Scene.Ads.Presenter;
        game.Scene.Ads.Manager.ShowBanner();
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20));
        game.Scene.Ads.Manager.HideBanner();
        // Lets the layout settle after the banner has gone, before the first level is measured.
        game.Host.Step(2);

        for (var level = 0; level < game.Scene.Paper.LevelStore.levels.Count; level++)
        {
            game.Scene.Paper.LevelGenerator.GenerateLevel(level);
            game.Until(() => game.PlayingPaper is not null, $"level {level + 1} taking taps");
            game.Host.Step(2);
            // The limits below are meant for a screen without a banner, so one that returned is
            // reported as a problem of its own.
            if (presenter.BannerVisible)
                problems.Add($"level {level + 1}: the banner came back");
            var (low, high, left, right) = PaperOnScreen(game);
            // The limit is the lowest bottom edge among visible graphics centred in the upper half
            // of the window. With none there, it falls back to the window's height, so the paper
            // need only stay under the top edge.
            var above = Graphics(game.Scene.Ui.Hud, includeInactive: false).Concat(Graphics(game.Scene.Aids.LeftButtons.ParentRect!, includeInactive: false))
                .Where(r => r.Centre > height / 2f).Select(r => r.Low).DefaultIfEmpty(height).Min();
            // The help lines stand on the banner's top edge; the paper keeps clear of them as they stand without a banner.
            var edge = Graphics(help.ParentRect!, includeInactive: true, self: true).Select(r => r.Low).DefaultIfEmpty(0).Min();
            // Takes the highest top edge among help graphics centred in the lower half, less the
            // height their parent is raised from the bottom. A top at 120 with the parent's edge
            // at 50 gives 70; an edge at or below 0 subtracts nothing.
            var below = Graphics(help, includeInactive: true).Where(r => r.Centre < height / 2f).Select(r => r.High - Math.Max(0, edge)).DefaultIfEmpty(0).Max();
            if (high > above + 0.5f)
                problems.Add($"level {level + 1}: the paper's top at {high:0} px reaches the title or buttons ({above:0} px)");
            if (low < below - 0.5f)
                problems.Add($"level {level + 1}: the paper's bottom at {low:0} px reaches the help lines ({below:0} px)");
            // The sides have no interface to avoid, so only the window's own edges count, with the
            // same half pixel of slack.
            if (left < -0.5f || right > width + 0.5f)
                problems.Add($"level {level + 1}: the paper runs off the screen's side ({left:0} to {right:0} px)");
        }

        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>The flat paper's extent on screen, in pixels from the bottom-left corner.</summary>
    private static (float Low, float High, float Left, float Right) PaperOnScreen(GameInProcess game)
    {
        var paper = game.PlayingPaper!;
        var data = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<PaperDataInitialize>()!;
        var bounds = data.mesh!.Bounds;
        var camera = game.Scene.Paper.MainCamera;
        // Two opposite corners of the bounds give the whole extent only while the paper lies
        // square to the camera. Either may land lower or further left on screen, so the result is
        // sorted with Min and Max.
        var a = camera.WorldToScreenPoint(paper.Transform.TransformPoint(bounds.Min));
        var b = camera.WorldToScreenPoint(paper.Transform.TransformPoint(bounds.Max));
        return (Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y), Math.Min(a.X, b.X), Math.Max(a.X, b.X));
    }

    /// <summary>
    /// With self set, returns just the root's own rectangle and ignores includeInactive; otherwise
    /// returns one entry for each graphic found from the root down. An empty list is possible,
    /// which is why the callers supply a default.
    /// </summary>
    private static List<(float Low, float High, float Centre)> Graphics(RectTransform root, bool includeInactive, bool self = false)
    {
        var extents = new List<(float, float, float)>();
        Span<Vector3> corners = stackalloc Vector3[4];
        if (self)
        {
            root.GetWorldCorners(corners);
            extents.Add((Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y), (corners[0].Y + corners[2].Y) / 2));
            return extents;
        }
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive))
        {
            // A graphic without a RectTransform has no corners to measure, so it is passed over.
            if (graphic.SceneObject.Transform is not RectTransform rect)
                continue;
            rect.GetWorldCorners(corners);
            var low = Math.Min(corners[0].Y, corners[2].Y);
            var high = Math.Max(corners[0].Y, corners[2].Y);
            extents.Add((low, high, (low + high) / 2));
        }
        return extents;
    }
}
