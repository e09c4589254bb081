using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.LevelMaking;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.Content.Levels;

/// <summary>
/// Plays a level through the game's own paper view in a headless host: taps each sample tap point through
/// the camera, lets the fold run, and expects exactly that step's line folded and, after the last, the win.
/// Any other order can be played the same way (<see cref="PlayOrder"/>).
/// </summary>
public sealed class HeadlessPlayCheck : ILevelPlayCheck
{
    /// <inheritdoc/>
    public IEnumerable<string> Play(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var taps = level.SampleTapPoints.Select(p => new Vector2(p[0], p[1])).ToList();
        var played = PlayTaps(level, taps);
        var faults = new List<string>();
        for (var step = 0; step < played.FoldsAfterEachTap.Count && faults.Count == 0; step++)
        {
            var expected = level.SampleSuccessFoldSteps.Take(step + 1);
            if (!played.FoldsAfterEachTap[step].SequenceEqual(expected))
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"in the game's play loop, the tap of step {step + 1} at ({taps[step].X}, {taps[step].Y}) left the folds [{string.Join(", ", played.FoldsAfterEachTap[step])}] instead of [{string.Join(", ", expected)}]"));
        }
        if (faults.Count == 0 && played.Wins != 1)
            faults.Add($"the game's play loop raised its win {played.Wins} times after the sample order, not once");
        faults.AddRange(played.Errors.Select(e => $"the game logged: {e}"));
        return faults;
    }

    /// <summary>
    /// Taps a fold order into the game's play loop, each tap on the flap of its line as the paper lies then
    /// (<see cref="TapPlanner"/>), and lets the loop run on until it settles.
    /// </summary>
    /// <exception cref="InvalidOperationException">A line of the order cannot be tapped on its flap.</exception>
    public static PlayedTaps PlayOrder(LevelFile level, IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        var plan = new PaperPlay(level);
        var taps = new List<Vector2>();
        foreach (var line in order)
        {
            taps.Add(TapPlanner.FindTapOnFlap(plan, line) ?? throw new InvalidOperationException($"line {line} cannot be tapped after [{string.Join(", ", plan.History)}]"));
            plan.Fold(line);
        }
        return PlayTaps(level, taps);
    }

    /// <summary>Sets the level up on a real paper view in a headless host, taps each point through the camera, and lets each fold run; then waits out a wrong order's pause, shake and unfolding.</summary>
    public static PlayedTaps PlayTaps(LevelFile level, IReadOnlyList<Vector2> taps)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(taps);
        // The check is a game run of its own: its log and the host below share this context.
        using var run = RunContext.Enter(new RunContext());
        var log = new MemoryLogSink();
        Log.AddSink(log);
        Mesh? mesh = null;
        var folds = new List<IReadOnlyList<int>>();
        var wins = 0;
        IReadOnlyList<int> settled;
        var playing = false;
        try
        {
            using var host = new HeadlessHost();
            var camera = FrameCamera(level, taps, host.Options);
            var paperObject = new SceneObject("Paper");
            var filter = paperObject.AddComponent<MeshFilter>();
            var renderer = paperObject.AddComponent<MeshRenderer>();
            var paper = paperObject.AddComponent<PaperView>(p =>
            {
                p.meshFilter = filter;
                p.targetRender = renderer;
                p.renderingCamera = camera;
                p.stepHeight = PaperPlay.StepHeight;
            });
            paper.OnWin += () => wins++;
            mesh = level.CreateMesh();
            paper.Setup(mesh, null, level.GetTilingAndOffset(), level.ToFoldLineData());
            host.Step();

            foreach (var tap in taps)
            {
                var screen = camera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(tap, 0)));
                host.Tap(new Vector2(screen.X, screen.Y));
                host.StepSeconds(PaperView.FoldDuration + 0.1);
                folds.Add(paper.FoldedLines);
            }
            // A wrong order stays in sight for a while, pauses 0.4 s, shakes ten frames and unfolds each fold in 0.25 s.
            host.StepSeconds(PaperView.WrongOrderHoldSeconds + 0.6 + (PaperView.FoldDuration * (taps.Count + 1)));
            settled = paper.FoldedLines;
            playing = paper.IsPlaying;
            paper.Clean();
        }
        finally
        {
            Log.RemoveSink(log);
            if (mesh is not null)
                EngineObject.DestroyImmediate(mesh);
        }
        return new PlayedTaps(folds, settled, wins, playing, [.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)]);
    }

    /// <summary>An orthographic camera in front of the paper that sees the paper and every tap point.</summary>
    private static Camera FrameCamera(LevelFile level, IReadOnlyList<Vector2> taps, HeadlessOptions screen)
    {
        var points = level.Vertices.Select(v => new Vector2(v[0], v[1])).Concat(taps).ToList();
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - Vector2.One;
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + Vector2.One;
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

/// <summary>What the play loop made of a row of taps.</summary>
/// <param name="FoldsAfterEachTap">The folds in force once each tap's fold had run.</param>
/// <param name="FoldsWhenSettled">The folds in force after the loop had time for a wrong order's pause, shake and unfolding.</param>
/// <param name="Wins">How many times the paper raised its win.</param>
/// <param name="StillPlaying">True when the play loop still takes taps at the end.</param>
/// <param name="Errors">Error lines the game logged.</param>
public sealed record PlayedTaps(IReadOnlyList<IReadOnlyList<int>> FoldsAfterEachTap, IReadOnlyList<int> FoldsWhenSettled, int Wins, bool StillPlaying, IReadOnlyList<string> Errors);
