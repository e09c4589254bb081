using System.Collections;
using System.Numerics;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using GameComponents.LevelMaking;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The goal card in the real window under the virtual X server: drawn with the level's picture, and a real click on it enlarges that picture over the dimmed screen without touching the paper.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GoalCardWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-goal-window-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void A_real_click_on_the_card_shows_the_levels_picture_large_and_a_second_click_closes_it_without_folding()
    {
        var facts = new Facts();
        var game = WindowGame.Run(_directory, g => Script(g, facts), options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 9 });
        Assert.Empty(game.ErrorsBesideAdLoads);

        Assert.True(facts.ThumbnailMatch >= 0.8f, $"the card does not show the level's picture: {facts.ThumbnailMatch:P0} of its sampled points match");
        Assert.True(facts.Opened, "the click on the card did not open the enlarged picture");
        Assert.True(facts.EnlargedMatch >= 0.8f, $"the enlarged view does not show the level's picture: {facts.EnlargedMatch:P0} of its sampled points match");
        // Every frame the growth ran is drawn (the one that finds it ended may show nothing new), however few a loaded machine runs.
        Assert.True(facts.DrawnWhileGrowing >= 2 && facts.DrawnWhileGrowing >= facts.RunWhileGrowing - 1, $"only {facts.DrawnWhileGrowing} of the {facts.RunWhileGrowing} frames run while the picture grew were drawn");
        Assert.True(facts.EnlargedHeight > 250, $"the enlarged picture is only {facts.EnlargedHeight:0} px high");
        Assert.True(facts.Dimmed, "the screen beside the enlarged card is not dimmed");
        Assert.True(facts.Closed, "a second click did not close the enlarged picture");
        Assert.Equal([1, 1, 1], facts.FoldCounts);
    }

    private static IEnumerator Script(WindowGame game, Facts facts)
    {
        var goal = game.Scene.Goal;
        yield return game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        yield return WindowGame.Frames(5);
        var paper = game.PlayingPaper!;
        var icon = Pixels(game);
        // One fold first: a click that reached the paper off its lines would unfold it.
        yield return game.Click(game.PaperPoint(game.SolutionTaps()[0]));
        yield return game.Until(() => paper.FoldCount == 1, "the first fold");
        yield return game.Until(() => paper.IsWaitingForTap, "the fold coming to rest");

        yield return Wait.EndOfFrame;
        var shot = Screenshot.Capture();
        facts.ThumbnailMatch = Match(shot, Picture(goal.Card), icon);
        var backgroundBeside = shot.At(WindowGame.Pixel(new Vector2(30, Screen.Height / 2f)));

        yield return game.Click(goal.Card);
        facts.FoldCounts.Add(paper.FoldCount);
        yield return game.Until(() => goal.View.Showing, "the enlarged picture opening");
        facts.Opened = goal.View.Showing;
        // The growth is motion: the window draws its steps, not only its end.
        var drawnBefore = game.Host.DrawnFrames;
        var runBefore = game.Host.DrawnFrames + game.Host.SkippedFrames;
        yield return game.Until(() => !goal.View.Growing, "the enlarged picture growing");
        facts.DrawnWhileGrowing = game.Host.DrawnFrames - drawnBefore;
        facts.RunWhileGrowing = game.Host.DrawnFrames + game.Host.SkippedFrames - runBefore;
        yield return WindowGame.Frames(3);
        yield return Wait.EndOfFrame;
        shot = Screenshot.Capture();
        var enlarged = Picture(goal.View.card!);
        facts.EnlargedMatch = Match(shot, enlarged, icon);
        facts.EnlargedHeight = SceneQuery.ScreenRect(enlarged).Height;
        var dimmedBeside = shot.At(WindowGame.Pixel(new Vector2(30, Screen.Height / 2f)));
        facts.Dimmed = Luminance(dimmedBeside) < Luminance(backgroundBeside) - 0.15f;
        facts.FoldCounts.Add(paper.FoldCount);

        // Where the card was, now under the dimmed screen.
        yield return game.Click(SceneQuery.Centre(goal.Card));
        yield return game.Until(() => !goal.View.Showing, "the enlarged picture closing");
        facts.Closed = !goal.View.Showing;
        yield return WindowGame.Frames(Frames(PaperView.FoldDuration + 0.1f));
        facts.FoldCounts.Add(paper.FoldCount);
    }

    /// <summary>The pixel copy of the current level's icon (bottom row first), which the content tool ships beside it.</summary>
    private static IconPixels Pixels(WindowGame game)
    {
        var png = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<PaperDataInitialize>()!.iconTexture!.SourcePath!;
        var copy = Path.ChangeExtension(png, IconPixels.FileEnding);
        return IconPixels.Decode(File.ReadAllBytes(copy), out var fault) ?? throw new InvalidOperationException($"{copy}: {fault}");
    }

    private static RectTransform Picture(RectTransform card)
        => (RectTransform)card.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Picture").Transform;

    /// <summary>The share of the icon's solid, even spots, on a grid over the drawn picture, whose colour on screen is the icon's there.</summary>
    private static float Match(Screenshot shot, RectTransform picture, IconPixels icon)
    {
        var rect = SceneQuery.ScreenRect(picture);
        var side = Math.Min(rect.Width, rect.Height); // the picture keeps its square shape in its box
        var origin = rect.Center - new Vector2(side / 2);
        var rgba = icon.Rgba;
        int sampled = 0, matched = 0;
        for (var gy = 1; gy < 12; gy++)
        {
            for (var gx = 1; gx < 12; gx++)
            {
                var u = gx / 12f;
                var v = gy / 12f;
                var (ix, iy) = ((int)(u * icon.Width), (int)(v * icon.Height));
                if (!Even(rgba, icon.Width, icon.Height, ix, iy, out var colour))
                    continue;
                sampled++;
                var pixel = WindowGame.Pixel(origin + new Vector2(u, v) * side);
                if (shot.Distance(pixel, colour) <= 40)
                    matched++;
            }
        }
        return sampled == 0 ? 0 : (float)matched / sampled;
    }

    /// <summary>True when the icon is opaque and of one colour round (x, y), so that the scaled drawing there shows that colour.</summary>
    private static bool Even(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, out Color colour)
    {
        var i = (y * width + x) * 4;
        colour = Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var (nx, ny) = (Math.Clamp(x + dx, 0, width - 1), Math.Clamp(y + dy, 0, height - 1));
                var j = (ny * width + nx) * 4;
                if (rgba[j + 3] < 250 || Math.Abs(rgba[j] - rgba[i]) + Math.Abs(rgba[j + 1] - rgba[i + 1]) + Math.Abs(rgba[j + 2] - rgba[i + 2]) > 24)
                    return false;
            }
        }
        return true;
    }

    private static int Frames(float seconds) => (int)Math.Ceiling(seconds * 60);

    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private sealed class Facts
    {
        public float ThumbnailMatch { get; set; }
        public bool Opened { get; set; }
        public float EnlargedMatch { get; set; }
        public float EnlargedHeight { get; set; }
        public bool Dimmed { get; set; }
        public bool Closed { get; set; }
        public long DrawnWhileGrowing { get; set; }

        public long RunWhileGrowing { get; set; }
        public List<int> FoldCounts { get; } = [];
    }
}
