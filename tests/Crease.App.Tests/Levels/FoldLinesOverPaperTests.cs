using System.Numerics;
using Crease.App.Tests.Reliability;
using GameComponents.PaperView;
using GameComponents.SplitLineView;

namespace Crease.App.Tests.Levels;

/// <summary>The dashed lines of every shipped level, drawn in the game's own scene as its solution is folded: only over paper, never over the bare background where the paper folded away.</summary>
public sealed class FoldLinesOverPaperTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-lines-over-paper-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void At_every_step_of_every_levels_solution_each_dashed_line_lies_over_paper()
    {
        using var game = GameInProcess.Start(_directory);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var problems = new List<string>();
        var drawn = 0;

        for (var level = 0; level < game.Scene.Paper.LevelStore.levels.Count; level++)
        {
            game.Scene.Paper.LevelGenerator.GenerateLevel(level);
            game.Until(() => game.PlayingPaper is not null, $"level {level + 1} taking taps");
            game.Wait(0.5);
            var paper = game.PlayingPaper!;
            var root = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject;
            // The winning order the hint gives, each fold tapped where the game's own tap finder says it folds.
            for (var step = 0; ; step++)
            {
                foreach (var strip in root.GetComponentsInChildren<SplitLineView>().Where(s => s.SceneObject.ActiveInHierarchy))
                {
                    drawn++;
                    foreach (var point in AlongStrip(strip, paper))
                    {
                        if (!OverPaper(paper, point))
                        {
                            problems.Add($"level {level + 1} after {step} folds: a dashed line runs over the background at {point}");
                            break;
                        }
                    }
                }
                var choice = game.Scene.Aids.Hint.CurrentChoice();
                // The last fold wins and leaves no line (and its win would move the game on).
                if (choice.Kind != GameComponents.Hint.HintKind.Fold || paper.ShowingLines.Count <= 1
                    || !GameComponents.PlayAids.FoldTapPoint.TryFind(paper, choice.LineIndex, out var local))
                    break;
                var tapAt = game.PaperPoint(new Vector2(local.X, local.Y));
                // A point off the screen or under a button is not one a player taps: the level's look ends there.
                if (tapAt.X < 0 || tapAt.Y < 0 || tapAt.X > Crease.Engine.Screen.Width || tapAt.Y > Crease.Engine.Screen.Height
                    || Crease.Engine.EventSystem.Current.Raycast(tapAt) is not null)
                    break;
                game.Tap(tapAt);
                game.Until(() => paper.FoldCount > step || !paper.IsPlaying, $"level {level + 1}, fold {step + 1} (a tap at {tapAt})", 120);
                game.Until(() => paper.IsWaitingForTap || !paper.IsPlaying, $"level {level + 1}, the paper at rest", 120);
            }
        }

        Assert.True(drawn > 100, $"only {drawn} strips were looked at");
        Assert.True(problems.Count == 0, $"{problems.Count} lines over the background:\n" + string.Join("\n", problems.Take(20)));
    }

    /// <summary>Points along a strip's middle, in the paper's own plane, a little in from its ends.</summary>
    private static IEnumerable<Vector2> AlongStrip(SplitLineView strip, PaperView paper)
    {
        var bounds = strip.meshFilter!.SharedMesh!.Bounds;
        var length = bounds.Max.Y;
        for (var i = 1; i < 20; i++)
        {
            var world = strip.Transform.TransformPoint(new Vector3(0, length * i / 20f, 0));
            var local = paper.Transform.InverseTransformPoint(world);
            yield return new Vector2(local.X, local.Y);
        }
    }

    /// <summary>True when some triangle of the paper, where it lies now, covers <paramref name="point"/> (seen from the front), within a hair.</summary>
    private static bool OverPaper(PaperView paper, Vector2 point)
    {
        var mesh = paper.Mesh!;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var (a, b, c) = (Flat(vertices[triangles[i]]), Flat(vertices[triangles[i + 1]]), Flat(vertices[triangles[i + 2]]));
            if (Covers(a, b, c, point))
                return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool Covers(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        const float hair = 1e-3f;
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f)
            return false;
        var s = MathF.Sign(area);
        return s * Cross(b - a, p - a) >= -hair && s * Cross(c - b, p - b) >= -hair && s * Cross(a - c, p - c) >= -hair;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
