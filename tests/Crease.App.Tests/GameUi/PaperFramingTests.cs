/*
 * Measures the flat paper and the interface around it as pixel rectangles (Left, Right, Low, High)
 * and compares them. PaperOnScreen projects the paper's mesh through the main camera, while Extent
 * and Graphics read interface rectangles. The first test generates the levels one after another
 * with the banner up and bounds the paper's size from both sides: too large and it touches
 * something, too small and it leaves room. The second measures the paper before and after the wait
 * for the banner. Each measurement follows a wait for a playable paper and a few host steps, so
 * that the layout has settled.
 */
using System.Numerics;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Analytics;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The level's flat paper as the app frames it: whole on screen and clear of the title and buttons, the help and teaching lines, the toasts and the banner, as large as they leave room for, at every window shape.</summary>
public sealed class PaperFramingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-framing-").FullName;

    /// <summary>
    /// The deletion is recursive because a directory that holds files cannot be deleted otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(800, 600)]
    public void With_the_banner_shown_every_level_lies_clear_of_the_title_the_buttons_the_help_lines_the_toasts_and_the_banner(int width, int height)
    {
        using var game = GameInProcess.Start(_directory);
        game.Host.Resize(width, height);
        // PaperOnScreen needs PlayingPaper to be set, so the test waits for it here and again
        // after generating each level.
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var presenter = (Crease.Services.Ads.CanvasAdPresenter)game.Scene.Ads.Presenter;
        game.Scene.Ads.Manager.ShowBanner();
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "the banner never loaded");
        game.Host.Step(2);
        var help = game.Find("Help Text");
        // Single makes the test fail here unless the framing keeps the paper above exactly one
        // such place.
        var toast = game.Scene.Framing.keepAboveShownOrNot.Single();
        var problems = new List<string>();

        for (var level = 0; level < game.Scene.Paper.LevelStore.levels.Count; level++)
        {
            game.Scene.Paper.LevelGenerator.GenerateLevel(level);
            game.Until(() => game.PlayingPaper is not null, $"level {level + 1} taking taps");
            game.Host.Step(2);
            var paper = PaperOnScreen(game);
            // Everything the player must read or press around the paper, where it stands now.
            var around = Graphics(game.Scene.Ui.Hud).Select(r => ("the title or a button", r))
                .Concat(Graphics(game.Scene.Aids.LeftButtons.ParentRect!).Select(r => ("a play button", r)))
                .Concat(Graphics(help).Select(r => ("a help or teaching line", r)))
                .Concat([("the toasts' place", Extent(toast)), ("the banner", Extent(presenter.BannerStrip!))]);
            foreach (var (what, r) in around)
            {
                // With half a pixel of slack, a paper whose edge just meets a neighbour's is not
                // reported.
                if (Overlap(paper, r, 0.5f))
                    problems.Add($"level {level + 1}: the paper ({paper.Left:0}-{paper.Right:0} x {paper.Low:0}-{paper.High:0}) lies under {what} ({r.Left:0}-{r.Right:0} x {r.Low:0}-{r.High:0})");
            }
            if (!Inside(paper, width, height, 0.5f))
                problems.Add($"level {level + 1}: the paper runs off the screen ({paper.Left:0}-{paper.Right:0} x {paper.Low:0}-{paper.High:0})");
            // The paper uses the room they leave: with its margin for flaps and a little more, it would reach one of them or the screen's edge.
            var grown = Grow(paper, (1 + (2 * game.Scene.Framing.margin)) * 1.05f, game.Scene.Framing.clearance);
            // The lower bound on size. If margin were 0.1, the factor would be 1.2 x 1.05 = 1.26,
            // so a paper 400 wide grows to 504 and then by the clearance on each side. If even
            // that stays on screen and touches nothing, the paper could have been larger. No slack
            // is given here.
            if (Inside(grown, width, height, 0) && !around.Any(a => Overlap(grown, a.Item2, 0)))
                problems.Add($"level {level + 1}: the paper ({paper.Left:0}-{paper.Right:0} x {paper.Low:0}-{paper.High:0}) leaves room unused around it");
        }

        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_paper_keeps_its_place_when_the_banner_it_made_room_for_arrives()
    {
        using var game = GameInProcess.Start(_directory);
        game.Host.Resize(1280, 800);
        // Asked for before the first level is ready, so the paper is framed with a banner already
        // expected.
        game.Scene.Ads.Manager.ShowBanner();
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        game.Host.Step(2);
        var before = PaperOnScreen(game);
        var presenter = (Crease.Services.Ads.CanvasAdPresenter)game.Scene.Ads.Presenter;
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "the banner never loaded");
        game.Host.Step(2);

        // Compares the four floats exactly: a shift of a fraction of a pixel fails too.
        Assert.Equal(before, PaperOnScreen(game));
        // Min throws on an empty list, so the test also needs a help graphic to be showing on this
        // first level.
        var helpLow = Graphics(game.Find("Help Text")).Min(r => r.Low);
        // Heights count up from the bottom edge, so the help must start at or above the banner's
        // top.
        Assert.True(helpLow >= Extent(presenter.BannerStrip!).High - 0.5f, "the help lines lie under the banner");
        Assert.True(helpLow < before.Low, "the help lines are not below the paper");
    }

    /// <summary>The flat paper's extent on screen, in pixels from the bottom-left corner.</summary>
    private static (float Left, float Right, float Low, float High) PaperOnScreen(GameInProcess game)
    {
        var paper = game.PlayingPaper!;
        var data = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<PaperDataInitialize>()!;
        var bounds = data.mesh!.Bounds;
        var camera = game.Scene.Paper.MainCamera;
        // Two opposite corners of the mesh bounds are enough for a flat sheet seen straight on;
        // the Min and Max below put them in order whichever way the axes run.
        var a = camera.WorldToScreenPoint(paper.Transform.TransformPoint(bounds.Min));
        var b = camera.WorldToScreenPoint(paper.Transform.TransformPoint(bounds.Max));
        return (Math.Min(a.X, b.X), Math.Max(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Slack shrinks the test: with a ending at 100 and b starting at 99.7, a slack of 0.5 asks
    /// whether 99.7 is below 99.5, and they do not overlap.
    /// </summary>
    private static bool Overlap((float Left, float Right, float Low, float High) a, (float Left, float Right, float Low, float High) b, float slack)
        => b.Left < a.Right - slack && b.Right > a.Left + slack && b.Low < a.High - slack && b.High > a.Low + slack;

    /// <summary>
    /// Here slack loosens the test: with 0.5, an edge at -0.4 still counts as inside.
    /// </summary>
    private static bool Inside((float Left, float Right, float Low, float High) a, int width, int height, float slack)
        => a.Left >= -slack && a.Right <= width + slack && a.Low >= -slack && a.High <= height + slack;

    /// <summary>
    /// Scales about the centre, then pads each side. For 100 to 300 with factor 1.2 and pad 10, the
    /// centre is 200 and the half width 130, giving 70 to 330.
    /// </summary>
    private static (float Left, float Right, float Low, float High) Grow((float Left, float Right, float Low, float High) a, float factor, float pad)
    {
        var (cx, cy) = ((a.Left + a.Right) / 2, (a.Low + a.High) / 2);
        var (hw, hh) = (((a.Right - a.Left) * factor / 2) + pad, ((a.High - a.Low) * factor / 2) + pad);
        return (cx - hw, cx + hw, cy - hh, cy + hh);
    }

    /// <summary>
    /// Takes the whole box of each active, enabled graphic, so a label counts with its full
    /// rectangle and not just its letters.
    /// </summary>
    private static List<(float Left, float Right, float Low, float High)> Graphics(RectTransform root)
        => [.. root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: false)
            .Where(g => g.Enabled && g.SceneObject.Transform is RectTransform)
            .Select(g => Extent((RectTransform)g.SceneObject.Transform))];

    /// <summary>
    /// Sorting the two opposite corners keeps Left below Right and Low below High even if the
    /// rectangle is mirrored.
    /// </summary>
    private static (float Left, float Right, float Low, float High) Extent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (Math.Min(corners[0].X, corners[2].X), Math.Max(corners[0].X, corners[2].X), Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y));
    }
}
