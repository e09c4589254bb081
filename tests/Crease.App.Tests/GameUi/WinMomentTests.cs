using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The moment a level is won, in the game's own scene: the picture, the confetti, the sound, and the next level.</summary>
public sealed class WinMomentTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-win-moment-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>What one frame of the win showed.</summary>
    private readonly record struct Frame(double Time, bool PictureShows, float Scale, float Drift, int Confetti, int Sounding, string? Toast);

    [Theory]
    [InlineData(0)] // the first level: one fold, the icon in a corner of the sheet
    [InlineData(4)] // two flaps over the middle third
    [InlineData(6)] // a roof of triangles
    public void A_win_lifts_the_picture_where_it_lies_throws_confetti_that_lands_plays_the_win_sound_then_moves_on(int levelIndex)
    {
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = levelIndex });
        Assert.True(game.Host.StepUntil(() => game.PlayingPaper is not null, 120));
        game.Host.Step(2); // the camera frames the new level in its first frame
        var paper = game.PlayingPaper!;
        var level = game.Scene.Paper.LevelGenerator.CurrentLevel!;
        var root = level.SceneObject;
        var data = root.GetComponent<PaperDataInitialize>()!;
        var placement = IconPlacement.Of(data.mesh!, data.tilingIcon, data.offsetIcon);
        var print = root.Transform.Find("Icon")!.Find("Lift")!.Find("Print")!;
        var confetti = root.Transform.Find("Celebration")!.SceneObject.GetComponentsInChildren<ParticleSystem>();
        var effects = game.Host.Runtime.RootTransforms.Select(t => t.SceneObject.GetComponent<Packs.SoundManager.SoundManager>()).First(m => m is not null)!.EffectSource!;
        double? wonAt = null;
        paper.OnWin += () => wonAt = Time.GameTime;

        Solve(game, paper, root.GetComponent<LevelInfo>()!);
        Assert.True(game.Host.StepUntil(() => wonAt is not null, 60), "the solution did not win");
        var frames = new List<Frame>();
        var moved = game.Host.StepUntil(() =>
        {
            var flat = Vector3.Distance(paper.Transform.TransformPoint(new Vector3(placement.Min, 0)), paper.Transform.TransformPoint(new Vector3(placement.Max, 0)));
            var shown = Vector3.Distance(print.TransformPoint(new Vector3(placement.Min, 0)), print.TransformPoint(new Vector3(placement.Max, 0)));
            var drift = Vector3.Distance(print.TransformPoint(new Vector3(placement.Centre, 0)), paper.Transform.TransformPoint(new Vector3(placement.Centre, 0)));
            frames.Add(new Frame(Time.GameTime - wonAt!.Value, print.SceneObject.ActiveInHierarchy, shown / flat, drift / placement.Size,
                confetti.Sum(c => c.ParticleCount), effects.OneShotsPlaying, ShownToast(game)));
            return game.Scene.Paper.LevelGenerator.CurrentLevel != level;
        }, 400);
        Assert.True(moved, "the next level never came");

        // Nothing changes in the frame the win is found and until the beat after it, which the captures rely on.
        Assert.All(frames.Where(f => f.Time < 0.35), f => Assert.True(!f.PictureShows && f.Confetti == 0 && f.Sounding == 0, $"at {f.Time:F2} s: {f}"));
        var lifted = frames.Where(f => f.PictureShows).ToList();
        Assert.InRange(lifted[0].Time, 0.38, 0.5);
        // It pops past its size and settles lifted, and its centre stays where it lay on the paper, give or take
        // the lift toward the light.
        Assert.InRange(lifted.Max(f => f.Scale), 1.2f, 1.3f);
        Assert.InRange(lifted.First(f => f.Time > 1).Scale, 1.1f, 1.18f);
        Assert.All(lifted, f => Assert.InRange(f.Drift, 0, 0.08f));
        // The win sound starts with it, the confetti just after, and all of it has landed before the next level.
        Assert.Contains(frames, f => f.Sounding > 0 && f.Time < 0.45);
        Assert.InRange(frames.First(f => f.Confetti > 0).Time, 0.4, 0.6);
        Assert.True(frames.Max(f => f.Confetti) >= 36, "the bursts threw hardly any confetti");
        Assert.Equal(0, frames[^2].Confetti);
        Assert.InRange(frames[^1].Time, 3.35, 3.6);
        // And it is said: the first toast of the win is the praise, in the chosen language.
        Assert.Equal(game.Scene.Ui.Texts["level-complete"].GetText(), frames.First(f => f.Toast is not null).Toast);
        Assert.InRange(frames.First(f => f.Toast is not null).Time, 0.38, 0.5);
    }

    private static string? ShownToast(GameInProcess game)
        => game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>()
            .FirstOrDefault(t => t.SceneObject.ActiveInHierarchy)?.textView?.Text;

    private static void Solve(GameInProcess game, PaperView paper, LevelInfo info)
    {
        var camera = game.Scene.Paper.MainCamera;
        foreach (var tap in info.solutionTaps)
        {
            var screen = camera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(tap, 0)));
            var before = paper.FoldCount;
            game.Host.Tap(new Vector2(screen.X, screen.Y));
            Assert.True(game.Host.StepUntil(() => paper.FoldCount > before || !paper.IsPlaying, 60), $"the tap at {tap} folded nothing; over {EventSystem.Current.Raycast(new Vector2(screen.X, screen.Y))?.SceneObject.Name}, screen {screen}");
        }
    }
}
