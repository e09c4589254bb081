using System.Globalization;
using System.Numerics;
using System.Text;
using Crease.Engine;
using GameComponents.LevelView;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App.Scene;

/// <summary>Writes one debug log line when a level appears: its number and name, where its solution taps fall in the window and where its paper lies.</summary>
/// <remarks>Window points have their origin at the top-left, as desktop automation tools expect; they let a
/// scripted player or a test click the real window.</remarks>
internal sealed class LevelAnnouncer : Component
{
    public LevelGenerator? levelGenerator;
    public Camera? targetCamera;
    public Packs.DataManager.SavedDataIntObject? levelIndex;

    private ILevelView? _announced;

    protected override void OnEnable() => StartTask(IeAnnounce());

    private System.Collections.IEnumerator IeAnnounce()
    {
        // A frame task started after the framing's: the level is framed for this frame before its points are read.
        while (true)
        {
            Announce();
            yield return null;
        }
    }

    private void Announce()
    {
        var level = levelGenerator?.CurrentLevel;
        if (level is null || level == _announced || !Exists(level.SceneObject) || !Exists(targetCamera))
            return;
        var paper = level.SceneObject.GetComponentInChildren<GamePaperView>();
        var info = level.SceneObject.GetComponent<LevelInfo>();
        var mesh = level.SceneObject.GetComponent<GameComponents.PaperView.PaperDataInitialize>()?.mesh;
        if (paper is null || info is null || !Exists(mesh))
            return;
        _announced = level;
        var line = new StringBuilder(FormattableString.Invariant($"Level {(long)(levelIndex?.Value ?? 0) + 1} '{info.levelName}' taps:"));
        foreach (var tap in info.solutionTaps)
        {
            var (x, y) = WindowPoint(paper.Transform.TransformPoint(new Vector3(tap, 0)));
            line.Append(CultureInfo.InvariantCulture, $" ({x},{y})");
        }
        var (x0, y0) = WindowPoint(paper.Transform.TransformPoint(mesh.Bounds.Min));
        var (x1, y1) = WindowPoint(paper.Transform.TransformPoint(mesh.Bounds.Max));
        line.Append(CultureInfo.InvariantCulture, $" paper: ({Math.Min(x0, x1)},{Math.Min(y0, y1)})-({Math.Max(x0, x1)},{Math.Max(y0, y1)})");
        Log.Debug(line.ToString());
    }

    private (int X, int Y) WindowPoint(Vector3 world)
    {
        var screen = targetCamera!.WorldToScreenPoint(world);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(Screen.Height - screen.Y));
    }
}
