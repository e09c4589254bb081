/*
 * Switches between three themes in a real window and compares screenshots to prove that paper and
 * background both change. Build sets up the storage, theme manager, paper and background; Script
 * then selects each theme, lets it be drawn and stores a screenshot under the theme's id. The
 * assertions run after the window run has returned, working on those screenshots and on the paper
 * object that Build left in a captured local.
 */
using System.Collections;
using System.Numerics;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App.Tests.Themes;

using GameComponents.ThemeManager;

/// <summary>Themes in a real window: the paper and the background follow the selection at once.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ThemesWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact]
    public void Selecting_a_theme_changes_the_paper_and_the_background_at_once()
    {
        // Assigned inside Build and only then used by Script and the assertions, so nothing may
        // touch these two locals before the window run has built the scene.
        ThemeManager manager = null!;
        PaperTestScene paper = null!;
        var shots = new Dictionary<string, Screenshot>();
        var (_, errors) = WindowRun.Run(Width, Height, Script, Build);

        Assert.Empty(errors);
        var flatPoint = paper.Pixel(new Vector2(-1.5f, 1f));
        // This is (270, 920), centred across the window and 40 pixels from its edge, where it has
        // to stay clear of the paper to sample the background.
        var backgroundPoint = (Width / 2, Height - 40);
        // The same spots of paper and background differ from theme to theme.
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom") })
            Assert.True(shots[a].Distance(flatPoint, shots[b].At(flatPoint)) > 40, $"paper {a} vs {b}");
        // The background is compared for all three pairs; the paper loop above leaves out cream
        // against washi-blossom.
        foreach (var (a, b) in new[] { ("cream", "night"), ("night", "washi-blossom"), ("cream", "washi-blossom") })
            Assert.True(shots[a].Distance(backgroundPoint, shots[b].At(backgroundPoint)) > 20, $"background {a} vs {b}");
        // Night paper is dark navy; cream paper is light.
        Assert.True(Luminance(shots["night"].At(flatPoint)) < 0.3f);
        Assert.True(Luminance(shots["cream"].At(flatPoint)) > 0.8f);

        void Build()
        {
            var fonts = TestContent.Fonts;
            Label.DefaultFont = new Font(Path.Combine(fonts, "Nunito-ExtraBold.ttf"), 64);
            // One storage serves both the saved level index and the theme manager, so it is
            // created before either.
            var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
            var levelIndex = SharedAsset.Create<SavedDataIntObject>("LevelIndex", s =>
            {
                s.sourceData = new InterfaceObject<IDataStorage>(storage);
                s.dataKey = "LevelIndex";
            });
            levelIndex.Value = 12;
            var templates = new SceneObject("Templates");
            templates.SetActive(false);
            var folder = Path.Combine(TestContent.Root, "themes");
            var backgroundMaterial = new Material(Shader.FromFiles(TestContent.Shaders, "unlit"), "Background");
            var themes = ThemeLibrary.Load(File.ReadAllText(Path.Combine(folder, "themes.json")), name => Texture2D.FromPng(Path.Combine(folder, name)), backgroundMaterial, templates.Transform);
            // The manager receives its storage, themes and level index in the setup callback,
            // before a theme is bought from it or the views are attached to it.
            manager = SharedAsset.Create<ThemeManager>("Theme Manager", m =>
            {
                m.dataStore = new InterfaceObject<IDataStorage>(storage);
                m.themes = themes;
                m.levelIndex = levelIndex;
            });
            manager.BuyThem(manager.GetTheme("kraft"));

            paper = PaperTestScene.Build();
            var view = paper.Paper.SceneObject.AddComponent<GamePaperView>(p => p.targetRender = paper.Paper);
            ThemePresentation.AddToLevel(paper.Paper.SceneObject, view, manager);
            ThemePresentation.CreateBackground(paper.Camera, manager);
        }

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            foreach (var id in new[] { "cream", "night", "washi-blossom" })
            {
                manager.CurrentTheme = manager.GetTheme(id);
                // The new theme gets a frame to take effect, and the capture waits for the end of
                // a frame so that it reads finished drawing.
                yield return null;
                yield return Wait.EndOfFrame;
                shots[id] = Screenshot.Capture();
                SaveForDocs("theme-" + id);
            }
        }
    }

    /// <summary>
    /// Weights the stored channels directly, without undoing the sRGB curve. The weights add up to
    /// 1, so a grey of 0.5 gives 0.5, and the 0.3 and 0.8 limits above are on that scale.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static void SaveForDocs(string name)
    {
        // Nothing is written unless the variable is set and not empty. The folder it names must
        // already exist, because WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), ScreenCapture.CaptureScreenshotAsPng()!);
    }
}
