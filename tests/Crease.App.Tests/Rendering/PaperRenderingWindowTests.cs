using System.Collections;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

public sealed class PaperRenderingWindowTests
{
    [WindowFact]
    public void Demo_screenshots()
    {
        var dir = Environment.GetEnvironmentVariable("CREASE_SHOTS");
        if (dir is null)
            return;
        PaperTestScene? scene = null;
        WindowRun.Run(540, 960, Script, () => scene = PaperTestScene.Build());

        IEnumerator Script()
        {
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene!.WorkingMesh);
            yield return null;
            yield return Wait.EndOfFrame;
            Save("start");
            yield return folder.Fold(PaperTestScene.Lines[0].P1, PaperTestScene.Lines[0].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);
            yield return Wait.EndOfFrame;
            Save("fold1");
            var f2 = folder.Fold(PaperTestScene.Lines[1].P1, PaperTestScene.Lines[1].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);
            for (var i = 0; i < 7; i++)
                f2.MoveNext();
            yield return Wait.EndOfFrame;
            Save("fold2mid");
            yield return f2;
            yield return Wait.EndOfFrame;
            Save("fold2");
        }

        void Save(string name) => File.WriteAllBytes(Path.Combine(dir, name + ".png"), ScreenCapture.CaptureScreenshotAsPng()!);
    }
}
