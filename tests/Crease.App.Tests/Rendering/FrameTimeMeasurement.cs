using System.Collections;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>
/// Frame times of the paper scene at 540 x 960 while it folds without a pause, for docs/PERFORMANCE.md.
/// Skipped unless CREASE_MEASURE is set, so the suite's time does not depend on the machine's load.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FrameTimeMeasurement(ITestOutputHelper output)
{
    [MeasurementFact]
    public void Paper_folding_at_540_x_960()
    {
        PaperTestScene scene = null!;
        var (host, errors) = WindowRun.Run(540, 960, Script, () => scene = PaperTestScene.Build(), maxFrames: 2000);

        Assert.Empty(errors);
        output.WriteLine($"540x960: {host.Stats}, {host.Stats.Count / 20.0:F1} frames per second");

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost h)
        {
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene.WorkingMesh);
            var flat = scene.WorkingMesh.Vertices;
            var normals = scene.WorkingMesh.Normals;
            var end = Time.RealTime + 20;
            while (Time.RealTime < end)
            {
                yield return folder.Fold(PaperTestScene.Lines[0].P1, PaperTestScene.Lines[0].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);
                yield return folder.Fold(PaperTestScene.Lines[1].P1, PaperTestScene.Lines[1].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);
                scene.WorkingMesh.SetVertices(flat);
                scene.WorkingMesh.SetNormals(normals);
            }
        }
    }
}
