/*
 * Follows a theme from its selection to the renderer. Setting ThemeManager.CurrentTheme makes each
 * enabled ThemeView raise its events with the background template, the back texture and the front
 * texture. BackgroundGenerator turns the template into a live copy, while BackgroundView and
 * PaperView write textures into a renderer's property block. The early tests record the events as
 * strings, the middle ones drive the background components directly, and the last wires views,
 * papers and a LevelGenerator together. Each test makes its own ThemeRig, whose in-memory storage
 * holds the selected theme.
 */
using System.Numerics;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;
using Packs.InterfaceObject;
using GameLevelView = GameComponents.LevelView.LevelView;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

public sealed class ThemePresentationTests
{
    /// <summary>
    /// The slot read for a paper's front texture and for a background's picture; a paper's back
    /// texture goes to the one below.
    /// </summary>
    private static readonly int _mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int _backTex = Shader.PropertyToID("_BackTex");

    private static BackgroundView BackgroundTemplate(SceneObject templates, string name, Texture2D? texture = null)
        => GameComponents.ThemeManager.BackgroundTemplate.Create(name, texture ?? Texture2D.Solid(name, Color.White), null, templates.Transform);

    private static SceneObject Templates()
    {
        var templates = new SceneObject("Templates");
        // Whatever is parented here is inactive in the hierarchy even if its own flag is on, so
        // templates do not run, while a copy placed under an active parent does.
        templates.SetActive(false);
        return templates;
    }

    private static ThemeView RecordingView(ThemeRig rig, List<string> heard, bool active = true)
    {
        var obj = new SceneObject("Theme View");
        obj.SetActive(active);
        return obj.AddComponent<ThemeView>(v =>
        {
            // Listeners are attached in the setup callback, before the view is enabled, so the
            // theme applied on enabling is heard too. A null background is recorded as "background
            // " with nothing after the space.
            v.themeManager = rig.Manager;
            v.actionGenerateBackground!.AddListener(b => heard.Add("background " + b?.Name));
            v.actionSetBackTexture!.AddListener(t => heard.Add("back " + t?.Name));
            v.actionSetFrontTexture!.AddListener(t => heard.Add("front " + t?.Name));
        });
    }

    [Fact]
    public void A_theme_view_applies_background_back_and_front_when_enabled_and_at_every_selection()
    {
        using var rig = new ThemeRig();
        var templates = Templates();
        var paper = ThemeRig.Theme("paper", 0, preOwned: true, BackgroundTemplate(templates, "desk"));
        var night = ThemeRig.Theme("night", 0, preOwned: true, BackgroundTemplate(templates, "sky"));
        rig.WithThemes(paper, night);
        var heard = new List<string>();

        RecordingView(rig, heard);
        // Nothing has been selected yet, so the first theme in the list is the current one.
        Assert.Equal(["background desk", "back paper back", "front paper front"], heard);

        heard.Clear();
        rig.Manager.CurrentTheme = night;
        // Selecting the same theme again is not filtered out: two writes give two full rounds, six
        // lines in all.
        rig.Manager.CurrentTheme = night;
        Assert.Equal(["background sky", "back night back", "front night front", "background sky", "back night back", "front night front"], heard);
    }

    [Fact]
    public void A_disabled_view_ignores_selections_and_applies_the_current_theme_when_enabled_again()
    {
        using var rig = new ThemeRig();
        var paper = ThemeRig.Theme("paper", 0, preOwned: true);
        var kraft = ThemeRig.Theme("kraft", 0, preOwned: true);
        rig.WithThemes(paper, kraft);
        var heard = new List<string>();
        var view = RecordingView(rig, heard);
        view.SceneObject.SetActive(false);
        // Drops the lines heard when the view was first enabled, leaving only what follows the
        // disabling.
        heard.Clear();

        rig.Manager.CurrentTheme = kraft;
        Assert.Empty(heard);

        view.SceneObject.SetActive(true);
        // Kraft has no background, yet the event is still raised with null; that is what lets a
        // BackgroundGenerator clear the previous one.
        Assert.Equal(["background ", "back kraft back", "front kraft front"], heard);
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "front" }, new[] { "front paper front", "front kraft front" })]
    [InlineData(new[] { "background", "back" }, new[] { "background ", "back paper back", "background ", "back kraft back" })]
    public void A_view_hands_on_only_the_events_it_has_and_reads_the_theme_only_for_them(string[] kept, string[] expected)
    {
        using var rig = new ThemeRig();
        var paper = ThemeRig.Theme("paper", 0, preOwned: true);
        var kraft = ThemeRig.Theme("kraft", 0, preOwned: true);
        rig.WithThemes(paper, kraft);
        // Forgets earlier storage calls, so the count at the end covers only the view's creation
        // and one selection.
        rig.Storage.Calls.Clear();
        var heard = new List<string>();

        new SceneObject("Theme View").AddComponent<ThemeView>(v =>
        {
            v.themeManager = rig.Manager;
            // A null event, as opposed to one without listeners, is what makes the view leave out
            // that part.
            v.actionGenerateBackground = kept.Contains("background") ? new() : null;
            v.actionSetBackTexture = kept.Contains("back") ? new() : null;
            v.actionSetFrontTexture = kept.Contains("front") ? new() : null;
            v.actionGenerateBackground?.AddListener(b => heard.Add("background " + b?.Name));
            v.actionSetBackTexture?.AddListener(t => heard.Add("back " + t?.Name));
            v.actionSetFrontTexture?.AddListener(t => heard.Add("front " + t?.Name));
        });
        rig.Manager.CurrentTheme = kraft;

        Assert.Equal(expected, heard);
        // One read of the current theme id per event handed on: with only "front" kept there are
        // two, one on enabling and one on selecting kraft, and with no events there are none.
        // Selecting a theme therefore does not itself read the key.
        Assert.Equal(expected.Length, rig.Storage.Calls.Count(c => c == $"GetData({ThemeManager.CurrentThemeIdKey})"));
    }

    [Fact]
    public void Each_generate_replaces_the_background_with_a_fresh_copy_placed_on_the_generator()
    {
        using var rig = new ThemeRig();
        var templates = Templates();
        var desk = BackgroundTemplate(templates, "desk");
        // Position, scale and rotation all differ from their neutral values, so the checks can
        // tell what a copy resets (position and scale) from what it keeps (rotation).
        desk.Transform.LocalPosition = new Vector3(3, 4, 5);
        desk.Transform.LocalScale = new Vector3(2, 2, 2);
        desk.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var generator = new SceneObject("Backgrounds").AddComponent<BackgroundGenerator>();

        generator.Generate(desk);
        var first = generator.CurrentBackground;
        generator.Generate(desk);
        // A frame runs before the children are counted, so the check does not depend on the
        // replaced copy vanishing at once.
        rig.Host.Step();

        Assert.Equal(1, generator.Transform.ChildCount);
        var copy = generator.Transform.GetChild(0);
        Assert.Same(generator.CurrentBackground!.Transform, copy);
        // The variable still holds a reference, so Exists is asked whether the engine object
        // behind it is gone.
        Assert.False(EngineObject.Exists(first));
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(Vector3.One, copy.LocalScale);
        Assert.Equal(desk.Transform.LocalRotation, copy.LocalRotation);
        Assert.True(copy.SceneObject.ActiveInHierarchy);

        // Generating from null removes the current background and puts nothing in its place.
        generator.Generate(null);
        rig.Host.Step();
        Assert.Equal(0, generator.Transform.ChildCount);
    }

    [Fact]
    public void A_background_puts_its_picture_in_the_renderer_block_and_leaves_the_material_alone()
    {
        using var rig = new ThemeRig();
        // Both renderers below share this one material, so a picture written into it would show on
        // the plain background as well.
        var material = new Material(new Shader("unlit", "", ""), "Background");
        var picture = Texture2D.Solid("sky", Color.White);
        var obj = new SceneObject("Background");
        var renderer = obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        var withPicture = obj.AddComponent<BackgroundView>(v =>
        {
            v.backgroundTexture = picture;
            v.meshRenderer = renderer;
        });

        // No frame has run, so the picture must be in place as soon as the component has been
        // added.
        Assert.Same(picture, renderer.PropertyBlock.GetTexture(_mainTex));
        Assert.Null(material.Properties.GetTexture(_mainTex));

        var plain = new SceneObject("Plain");
        var plainRenderer = plain.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        plain.AddComponent<BackgroundView>(v => v.meshRenderer = plainRenderer);
        // A view without a texture creates no property block at all and leaves the renderer with
        // the shared material.
        Assert.False(plainRenderer.HasPropertyBlock);
        Assert.Same(material, plainRenderer.SharedMaterial);
        Assert.True(EngineObject.Exists(withPicture));
    }

    [Fact]
    public void Every_new_level_shows_the_selected_theme_on_its_paper_from_its_first_frame()
    {
        using var rig = new ThemeRig();
        var paperTheme = ThemeRig.Theme("paper", 0, preOwned: true);
        var night = ThemeRig.Theme("night", 0, preOwned: true);
        rig.WithThemes(paperTheme, night);
        var templates = Templates();
        var store = SharedAsset.Create<LevelStore>("Levels");
        for (var i = 0; i < 2; i++)
        {
            // These levels are templates under the inactive parent; the generator shows copies of
            // them, each with its own renderer, paper and theme view.
            var level = new SceneObject($"Level {i}");
            level.Transform.SetParent(templates.Transform);
            var renderer = level.AddComponent<MeshRenderer>();
            var paper = level.AddComponent<GamePaperView>(p => p.targetRender = renderer);
            level.AddComponent<ThemeView>(v =>
            {
                v.themeManager = rig.Manager;
                v.actionGenerateBackground = null;
                // The paper is given to Bind as the target and the lambda is static, so nothing
                // captures the template's paper. A copied level can then send textures to its own
                // paper, as the last check of this test confirms.
                v.actionSetBackTexture!.Bind(paper, static (p, t) => p.SetBackTexture(t));
                v.actionSetFrontTexture!.Bind(paper, static (p, t) => p.SetFrontTexture(t));
            });
            store.levels.Add(level.AddComponent<GameLevelView>(v => v.paperView = new InterfaceObject<IPaperView>(paper)));
        }
        var generator = new SceneObject("Generator").AddComponent<LevelGenerator>(g =>
        {
            g.levelStore = new InterfaceObject<ILevelStore>(store);
            g.levelIndex = rig.LevelIndex;
        });
        // Looks the level up on each call, because moving to the next level replaces it and a kept
        // renderer would belong to the old one.
        MeshRenderer CurrentPaper() => generator.CurrentLevel!.SceneObject.GetComponent<MeshRenderer>()!;

        generator.GenerateLevel(0);
        // Checked without running a frame, so the texture must be there as soon as the level is
        // generated.
        Assert.Same(paperTheme.frontTexture, CurrentPaper().PropertyBlock.GetTexture(_mainTex));

        rig.Manager.CurrentTheme = night;
        // A selection also reaches the level already on show, not only later ones.
        Assert.Same(night.backTexture, CurrentPaper().PropertyBlock.GetTexture(_backTex));

        generator.NextLevel();
        // The generator writes its progress to the rig's saved level index, here from 0 to 1.
        Assert.Equal(1, rig.LevelIndex.Value);
        Assert.Same(night.frontTexture, CurrentPaper().PropertyBlock.GetTexture(_mainTex));
        Assert.Same(night.backTexture, CurrentPaper().PropertyBlock.GetTexture(_backTex));
        // The template of the second level must stay untouched; a texture here would mean the
        // binding still pointed at the template instead of the copy.
        Assert.Null(store.levels[1].SceneObject.GetComponent<MeshRenderer>()!.PropertyBlock.GetTexture(_mainTex));
    }
}
