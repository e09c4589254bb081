using System.Collections;
using System.Numerics;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>The paper drawn in a real window: sides, print, silhouette, strips, and the renderer's buffers.</summary>
[Collection(DisplayCollection.Name)]
public sealed class PaperRenderingWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Grain, shading and edge smoothing keep a pixel within this of its nominal colour (0-255 per channel).
    private const int Tolerance = 28;

    [WindowFact]
    public void Folding_in_the_sample_order_turns_flaps_to_their_back_and_assembles_the_icon_on_top()
    {
        PaperTestScene scene = null!;
        Screenshot start = null!, afterFirst = null!, assembled = null!, silhouette = null!;
        var (_, errors) = WindowRun.Run(Width, Height, Script, () => scene = PaperTestScene.Build());

        Assert.Empty(errors);
        // Flat: the front everywhere, the dashed line over it, the background around it.
        Assert.InRange(start.Distance(scene.Pixel(new(-1.5f, 1f)), PaperTestScene.FrontPaper), 0, Tolerance);
        Assert.InRange(start.Distance(scene.Pixel(new(0f, 2.6f)), PaperTestScene.Background), 0, Tolerance);
        Assert.Contains(DashSamples(start, scene), d => d > 60);
        Assert.Contains(DashSamples(start, scene), d => d < Tolerance);
        // The piece that ends on top unfolded is printed from the start, in place.
        Assert.InRange(start.Distance(scene.Pixel(new(1.5f, 1.5f)), PaperTestScene.IconTopRight), 0, Tolerance);

        // The left strip lies mirrored on the paper, back up; where the next flap will cover it, it is blank.
        Assert.InRange(afterFirst.Distance(scene.Pixel(new(-0.5f, -0.5f)), PaperTestScene.BackPaper), 0, Tolerance);
        Assert.InRange(afterFirst.Distance(scene.Pixel(new(-1.5f, 1f)), PaperTestScene.Background), 0, Tolerance);
        Assert.InRange(afterFirst.Distance(scene.Pixel(new(-0.5f, 1.5f)), PaperTestScene.IconTopLeft), 0, Tolerance);

        // Every quarter at its place once both folds are done.
        Assert.InRange(assembled.Distance(scene.Pixel(new(-0.5f, 1.5f)), PaperTestScene.IconTopLeft), 0, Tolerance);
        Assert.InRange(assembled.Distance(scene.Pixel(new(1.5f, 1.5f)), PaperTestScene.IconTopRight), 0, Tolerance);
        Assert.InRange(assembled.Distance(scene.Pixel(new(-0.5f, -0.5f)), PaperTestScene.IconBottomLeft), 0, Tolerance);
        Assert.InRange(assembled.Distance(scene.Pixel(new(1.5f, -0.5f)), PaperTestScene.IconBottomRight), 0, Tolerance);

        // The black-icon switch turns the print into a dark silhouette.
        foreach (var point in new Vector2[] { new(-0.5f, 1.5f), new(1.5f, 1.5f), new(-0.5f, -0.5f), new(1.5f, -0.5f) })
            Assert.True(Luminance(silhouette.At(scene.Pixel(point))) < 0.3f, $"print at {point} is not dark");

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene.WorkingMesh);
            yield return Wait.EndOfFrame;
            start = Screenshot.Capture();
            SaveForDocs("start");
            yield return Fold(folder, 0);
            yield return Wait.EndOfFrame;
            afterFirst = Screenshot.Capture();
            SaveForDocs("first-fold");
            yield return Fold(folder, 1);
            yield return Wait.EndOfFrame;
            assembled = Screenshot.Capture();
            SaveForDocs("assembled");
            SetBlackIcon(scene, true);
            yield return null;
            yield return Wait.EndOfFrame;
            silhouette = Screenshot.Capture();
            SaveForDocs("silhouette");
        }
    }

    [WindowFact]
    public void Folding_in_another_order_leaves_the_pieces_out_of_place()
    {
        PaperTestScene scene = null!;
        Screenshot folded = null!;
        WindowRun.Run(Width, Height, Script, () => scene = PaperTestScene.Build());

        // Bottom strip first: the left strip's lower corner then folds with it and covers the blue quarter's place
        // with a blank back, and the yellow quarter printed for the other order shows nowhere near its place.
        Assert.True(folded.Distance(scene.Pixel(new(-0.5f, -0.5f)), PaperTestScene.IconBottomLeft) > 60);
        Assert.InRange(folded.Distance(scene.Pixel(new(-0.5f, -0.5f)), PaperTestScene.BackPaper), 0, Tolerance);

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene.WorkingMesh);
            yield return Fold(folder, 1);
            yield return Fold(folder, 0);
            yield return Wait.EndOfFrame;
            folded = Screenshot.Capture();
        }
    }

    [WindowFact]
    public void Buffers_are_updated_in_place_while_folding_and_freed_when_a_mesh_is_destroyed()
    {
        PaperTestScene scene = null!;
        int before = 0, whileFolding = 0, afterDestroy = 0;
        long allocated = -1;
        WindowRun.Run(Width, Height, Script, () => scene = PaperTestScene.Build());

        Assert.Equal(3, before);
        Assert.Equal(before, whileFolding);
        Assert.Equal(before - 1, afterDestroy);
        Assert.Equal(0, allocated);

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            for (var i = 0; i < 30; i++)
                yield return null;
            before = host.Renderer!.GpuMeshCount;
            // Steady state: drawing the same scene frame after frame allocates nothing. The smaller of two
            // stretches counts, so a one-off allocation elsewhere on a busy machine cannot pass for a per-frame one.
            for (var stretch = 0; stretch < 2; stretch++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 30; i++)
                    yield return null;
                var measured = GC.GetAllocatedBytesForCurrentThread() - bytes;
                allocated = allocated < 0 ? measured : Math.Min(allocated, measured);
            }
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene.WorkingMesh);
            yield return Fold(folder, 0);
            whileFolding = host.Renderer.GpuMeshCount;
            EngineObject.Destroy(scene.Strips[0].GetComponent<MeshFilter>()!.SharedMesh);
            yield return null;
            afterDestroy = host.Renderer.GpuMeshCount;
        }
    }

    /// <summary>With CREASE_SHOTS set to a folder, keeps the frame as a PNG there for a person to look at.</summary>
    private static void SaveForDocs(string name)
    {
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), ScreenCapture.CaptureScreenshotAsPng()!);
    }

    private static IEnumerator Fold(PaperFolder folder, int line)
        => folder.Fold(PaperTestScene.Lines[line].P1, PaperTestScene.Lines[line].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);

    private static void SetBlackIcon(PaperTestScene scene, bool on)
    {
        var block = new MaterialPropertyBlock();
        scene.Paper.GetPropertyBlock(block);
        block.SetInt("_BlackIcon", on ? 1 : 0);
        scene.Paper.SetPropertyBlock(block);
    }

    /// <summary>Distances from the front paper colour along the first fold line, where the dashes are.</summary>
    private static IEnumerable<int> DashSamples(Screenshot shot, PaperTestScene scene)
    {
        for (var y = 0.2f; y < 1.8f; y += 0.02f)
            yield return shot.Distance(scene.Pixel(new(-1f, y)), PaperTestScene.FrontPaper);
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
