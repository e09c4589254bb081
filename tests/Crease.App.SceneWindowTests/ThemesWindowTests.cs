using System.Collections;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;

namespace Crease.App.Tests.Themes;

/// <summary>Themes in the scene the app builds, in a real window: the paper and the background follow the selection at once.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ThemesWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-themes-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void Selecting_a_theme_changes_the_paper_and_the_background_at_once()
    {
        var shots = new Dictionary<string, Screenshot>();
        (int X, int Y) flatPoint = default;
        var backgroundPoint = (270, 40);

        var game = WindowGame.Run(_directory, Script, options: new SceneOptions { ContentDirectory = "", StartLevel = 12 });

        Assert.Empty(game.ErrorsBesideAdLoads);
        // The same spots of paper and background differ from theme to theme. A theme's paper may carry a small
        // pattern (the night's stars), so the paper's colour is the middle one of a patch around the point.
        var paper = shots.ToDictionary(p => p.Key, p => Typical(p.Value, flatPoint));
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom") })
            Assert.True(Difference(paper[a], paper[b]) > 40, $"paper {a} vs {b} around {flatPoint}: {paper[a]} / {paper[b]}");
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom"), ("cream", "washi-blossom") })
            Assert.True(shots[a].Distance(backgroundPoint, shots[b].At(backgroundPoint)) > 20, $"background {a} vs {b}");
        // Night paper is a twilight blue, lighter than the night around it; cream paper is light.
        Assert.True(Luminance(paper["night"]) < 0.45f, $"night paper {paper["night"]}");
        Assert.True(Luminance(shots["night"].At(backgroundPoint)) < Luminance(paper["night"]) - 0.1f, "the night sheet stands out from its background");
        Assert.True(Luminance(paper["cream"]) > 0.8f);

        IEnumerator Script(WindowGame g)
        {
            // A point on a flap of plain paper: beyond the first fold line.
            flatPoint = WindowGame.Pixel(g.PaperPoint(g.SolutionTaps()[0]));
            var manager = g.Scene.ThemeManager;
            foreach (var id in new[] { "cream", "night", "washi-blossom" })
            {
                manager.CurrentTheme = manager.GetTheme(id);
                yield return null;
                yield return Wait.EndOfFrame;
                shots[id] = Screenshot.Capture();
                SaveForDocs("theme-" + id);
            }
        }
    }

    /// <summary>The colour of middle luminance in a 7 x 7 patch, 5 pixels apart, around <paramref name="centre"/>.</summary>
    private static Color Typical(Screenshot shot, (int X, int Y) centre)
    {
        var samples = new List<Color>();
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
                samples.Add(shot.At((centre.X + (dx * 5), centre.Y + (dy * 5))));
        }
        return samples.OrderBy(Luminance).ElementAt(samples.Count / 2);
    }

    /// <summary>Largest channel difference, 0 to 255.</summary>
    private static int Difference(Color a, Color b)
        => (int)Math.Round(255 * Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static void SaveForDocs(string name)
    {
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), ScreenCapture.CaptureScreenshotAsPng()!);
    }
}
