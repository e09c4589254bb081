using System.Collections;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;

namespace Crease.App.Tests.Themes;

/// <summary>Themes in the scene the app builds, in a real window: the paper and the background follow the selection at once.</summary>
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
        // The same spots of paper and background differ from theme to theme.
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom") })
            Assert.True(shots[a].Distance(flatPoint, shots[b].At(flatPoint)) > 40, $"paper {a} vs {b}");
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom"), ("cream", "washi-blossom") })
            Assert.True(shots[a].Distance(backgroundPoint, shots[b].At(backgroundPoint)) > 20, $"background {a} vs {b}");
        // Night paper is dark navy; cream paper is light.
        Assert.True(Luminance(shots["night"].At(flatPoint)) < 0.3f);
        Assert.True(Luminance(shots["cream"].At(flatPoint)) > 0.8f);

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

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static void SaveForDocs(string name)
    {
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), ScreenCapture.CaptureScreenshotAsPng()!);
    }
}
