using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.Content.Levels;

/// <summary>
/// Plays a level through the game's own paper view in a headless host: taps each sample tap point through
/// the camera, lets the fold run, and expects exactly that step's line folded and, after the last, the win.
/// </summary>
public sealed class HeadlessPlayCheck : ILevelPlayCheck
{
    /// <inheritdoc/>
    public IEnumerable<string> Play(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new List<string>();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        Mesh? mesh = null;
        try
        {
            using var host = new HeadlessHost();
            var camera = FrameCamera(level, host.Options);
            var paperObject = new SceneObject("Paper");
            var filter = paperObject.AddComponent<MeshFilter>();
            var renderer = paperObject.AddComponent<MeshRenderer>();
            var paper = paperObject.AddComponent<PaperView>(p =>
            {
                p.meshFilter = filter;
                p.targetRender = renderer;
                p.renderingCamera = camera;
                p.stepHeight = 0.01f;
            });
            var wins = 0;
            paper.OnWin += () => wins++;
            mesh = level.CreateMesh();
            paper.Setup(mesh, null, level.GetTilingAndOffset(), level.ToFoldLineData());
            host.Step();

            for (var step = 0; step < level.SampleSuccessFoldSteps.Length && faults.Count == 0; step++)
            {
                var tap = new Vector2(level.SampleTapPoints[step][0], level.SampleTapPoints[step][1]);
                var screen = camera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(tap, 0)));
                host.Tap(new Vector2(screen.X, screen.Y));
                host.StepSeconds(PaperView.FoldDuration + 0.1);
                var expected = level.SampleSuccessFoldSteps.Take(step + 1);
                if (!paper.FoldedLines.SequenceEqual(expected))
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"in the game's play loop, the tap of step {step + 1} at ({tap.X}, {tap.Y}) left the folds [{string.Join(", ", paper.FoldedLines)}] instead of [{string.Join(", ", expected)}]"));
            }
            host.Step(2);
            if (faults.Count == 0 && wins != 1)
                faults.Add($"the game's play loop raised its win {wins} times after the sample order, not once");
            paper.Clean();
        }
        finally
        {
            Log.RemoveSink(log);
            if (mesh is not null)
                EngineObject.DestroyImmediate(mesh);
        }
        faults.AddRange(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => $"the game logged: {e.Message}"));
        return faults;
    }

    /// <summary>An orthographic camera in front of the paper that sees the paper and every tap point.</summary>
    private static Camera FrameCamera(LevelFile level, HeadlessOptions screen)
    {
        var points = level.Vertices.Concat(level.SampleTapPoints).ToList();
        var min = new Vector2(points.Min(p => p[0]), points.Min(p => p[1])) - Vector2.One;
        var max = new Vector2(points.Max(p => p[0]), points.Max(p => p[1])) + Vector2.One;
        var centre = (min + max) / 2;
        var aspect = (float)screen.Width / screen.Height;
        var halfHeight = MathF.Max((max.Y - min.Y) / 2, (max.X - min.X) / 2 / aspect);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(centre, -10);
        return cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = halfHeight;
        });
    }
}
