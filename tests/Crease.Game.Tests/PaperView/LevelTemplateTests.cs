/*
 * Clones an inactive level template and checks that the copy plays by itself: its components refer
 * to each other, not to the template's, and a fold on the copy leaves the template untouched. The
 * helper builds the template under one root, and the test then clones it, activates the clone,
 * calls Init and steps a frame before it taps.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;
using GameComponents.SplitLineView;

namespace Crease.Game.Tests.Paper;

public sealed class LevelTemplateTests
{
    [Fact]
    public void A_level_cloned_from_its_template_plays_on_its_own_copies()
    {
        using var host = new HeadlessHost();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 2;
        });
        var template = LevelTemplate(camera, out var templatePaper);

        var level = EngineObject.Instantiate(template);
        level.SetActive(true);
        var data = level.GetComponent<PaperDataInitialize>()!;
        var paper = level.GetComponentInChildren<PaperView>()!;
        var folds = 0;
        paper.onStartFold.AddListener(() => folds++);
        data.Init();
        host.Step();

        Assert.NotSame(templatePaper, paper);
        Assert.Same(paper, data.paperView);
        Assert.NotSame(templatePaper.splitLineViewGenerator, paper.splitLineViewGenerator);
        Assert.Equal([0, 1], paper.ShowingLines);
        // The strip template hangs under the level root, not under the generator, so the two
        // children are the strips made for the two lines.
        Assert.Equal(2, paper.splitLineViewGenerator!.Transform.ChildCount);

        var screen = camera.WorldToScreenPoint(new Vector3(0.8f, 0, 0));
        // x = 0.8 lies beyond the line at x = 0.5, and the 0.3 seconds that follow outlast the
        // quarter-second fold.
        host.Tap(new Vector2(screen.X, screen.Y));
        host.StepSeconds(0.3);

        Assert.Equal([0], paper.FoldedLines);
        Assert.Equal(1, folds);
        // The template's paper was never set up, so a mesh here would mean that Init had reached
        // through the clone to the template.
        Assert.Null(templatePaper.Mesh);
        Assert.Equal(2, data.listFoldLineData.allSplitLines.Count);
    }

    /// <summary>An inactive level template: its data, the paper with its renderer, the strip generator and the strip template.</summary>
    private static SceneObject LevelTemplate(Camera camera, out PaperView paper)
    {
        var root = new SceneObject("Level 1");
        root.SetActive(false);

        var stripObject = new SceneObject("Strip");
        stripObject.Transform.SetParent(root.Transform);
        // The strip is inactive in its own right, so it stays hidden when the cloned level is
        // activated.
        stripObject.SetActive(false);
        var stripFilter = stripObject.AddComponent<MeshFilter>();
        var strip = stripObject.AddComponent<SplitLineView>(s => s.meshFilter = stripFilter);

        var linesObject = new SceneObject("Fold lines");
        linesObject.Transform.SetParent(root.Transform);
        var generator = linesObject.AddComponent<SplitLineViewGenerator>(g => g.template = strip);

        var paperObject = new SceneObject("Paper");
        paperObject.Transform.SetParent(root.Transform);
        var filter = paperObject.AddComponent<MeshFilter>();
        var renderer = paperObject.AddComponent<MeshRenderer>();
        var paperView = paperObject.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.targetRender = renderer;
            // The camera stands outside the root, so template and clone share it, while the
            // filter, renderer and generator lie under the root and are copied with it.
            p.renderingCamera = camera;
            p.splitLineViewGenerator = generator;
            p.stepHeight = 0.01f;
        });
        paper = paperView;

        var level = TestLevel.TwoLines();
        root.AddComponent<PaperDataInitialize>(d =>
        {
            d.paperView = paperView;
            d.mesh = level.BuildMesh();
            d.listFoldLineData = level.Data;
        });
        return root;
    }
}
