/*
 * Checks that fold lines stay legible on the paper of each theme the scene offers. One headless
 * game is started, the material of an active fold line is picked up, and the themes are applied in
 * turn. After each switch the line's colours are read back from that material and compared with
 * sampled pixels of the theme's front and back pictures. Shortfalls are gathered and asserted
 * after the loop, so one failure lists all the themes concerned.
 */
using Crease.App.Tests.Reliability;
using Crease.App.Tests.Rendering;
using Crease.Engine;

namespace Crease.App.Tests.Themes;

/// <summary>The fold lines the scene draws read on every theme's paper: their core against the front, their core or their rim against the back.</summary>
public sealed class FoldLineContrastTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-line-contrast-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void On_every_theme_the_lines_drawn_keep_three_to_one_against_the_paper_under_them_and_a_core_two_pixels_wide()
    {
        using var game = GameInProcess.Start(_directory);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var strip = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponentsInChildren<GameComponents.SplitLineView.SplitLineView>()
            .First(s => s.SceneObject.ActiveInHierarchy);
        // Fetched once, before the loop: the colours read later come from this same instance, so a
        // theme has to write its line colours into it for the test to see them.
        var material = strip.meshRenderer!.SharedMaterial!;
        var problems = new List<string>();
        Assert.NotEmpty(game.Scene.ThemeManager.themes);

        foreach (var theme in game.Scene.ThemeManager.themes)
        {
            game.Scene.ThemeManager.CurrentTheme = theme;
            // The frame between selecting the theme and reading the material gives the scene its
            // chance to apply the new colours.
            game.Host.Step(1);
            var core = ColorOf(material.Properties.GetVector(Shader.PropertyToID("_Color")));
            var rim = ColorOf(material.Properties.GetVector(Shader.PropertyToID("_EdgeColor")));
            var front = PngImage.Load(Path.Combine(TestContent.Root, "themes", theme.Id + "-front.png"));
            var back = PngImage.Load(Path.Combine(TestContent.Root, "themes", theme.Id + "-back.png"));
            // Nearly every spot of the paper, its grain and pattern included.
            var onFront = Share(front, p => Contrast(core, p) >= 3);
            // On the back either colour may carry the line, so each pixel counts the better of the
            // two ratios: core 2 and rim 4 passes, while 2 and 2.5 does not.
            var onBack = Share(back, p => Math.Max(Contrast(core, p), Contrast(rim, p)) >= 3);
            if (onFront < 0.95)
                problems.Add($"{theme.Id}: the lines' core keeps 3:1 on only {onFront:P0} of the front");
            if (onBack < 0.95)
                problems.Add($"{theme.Id}: the lines keep 3:1 on only {onBack:P0} of the back");
        }
        // The core's share of the line times the least line width in pixels: a share of 0.5 and a
        // width of 4 would give exactly the 2 pixels required.
        var corePixels = material.Properties.GetFloat(Shader.PropertyToID("_CoreFraction")) * material.Properties.GetFloat(Shader.PropertyToID("_MinPixelWidth"));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(corePixels >= 2, $"a line drawn at its least width has a core of {corePixels:0.0} px");
    }

    private static (int R, int G, int B) ColorOf(System.Numerics.Vector4 v) => ((int)MathF.Round(v.X * 255), (int)MathF.Round(v.Y * 255), (int)MathF.Round(v.Z * 255));

    /// <summary>
    /// Returns a fraction from 0 to 1, testing every third pixel of every third row, about a ninth
    /// of the picture.
    /// </summary>
    private static double Share(PngImage image, Func<(int R, int G, int B), bool> holds)
    {
        int count = 0, good = 0;
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var (r, g, b, _) = image.At(x, y);
                count++;
                if (holds((r, g, b)))
                    good++;
            }
        }
        return (double)good / count;
    }

    private static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour is always on top, so argument order does not matter: equal colours
        // give 1, black and white give 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((int R, int G, int B) c)
    {
        // Undoes the sRGB curve before weighting. Channel value 10 (0.039) takes the straight
        // part, 11 (0.043) the power part.
        static double Linear(int v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow(((v / 255.0) + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }
}
