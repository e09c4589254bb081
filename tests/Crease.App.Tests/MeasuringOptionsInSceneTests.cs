/*
 * Checks two options on a game hosted in process. The fold loop is followed through the paper's
 * fold count, which must climb to one short of the solution and fall back to zero while the level
 * stays the same. The smooth-edges switch is followed from the settings panel to the saved value,
 * and from there to Program.Multisampling in a second session.
 */
using Crease.App.Scene;
using Crease.App.Tests.Reliability;

namespace Crease.App.Tests;

/// <summary>What the options made for measuring the window do in the scene the app builds: the fold loop, and the smooth-edges setting the window reads as it opens.</summary>
public sealed class MeasuringOptionsInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-measuring-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_fold_loop_folds_all_but_the_last_fold_and_unfolds_again_and_again_without_winning()
    {
        // Level 50 "Envelope" has four folds and no line that waits for another.
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = 49, FoldLoop = true });
        game.Until(() => game.PlayingPaper is not null, "the level taking taps", 300);
        var paper = game.PlayingPaper!;
        var level = game.Scene.Paper.LevelGenerator.CurrentLevel;
        // One fold fewer than the solution: four taps give 3, and the fourth would win the level.
        var folds = level!.SceneObject.GetComponent<GameComponents.LevelView.LevelInfo>()!.solutionTaps.Length - 1;
        Assert.True(folds >= 2);

        // The paper starts flat, so a count of zero means something only after the folds were
        // seen; the second round shows that the loop starts over.
        for (var round = 0; round < 2; round++)
        {
            game.Until(() => paper.FoldCount == folds, $"all but the last fold, round {round + 1}", 3000);
            game.Until(() => paper.FoldCount == 0, $"the paper flat again, round {round + 1}", 3000);
        }

        Assert.True(paper.IsPlaying);
        Assert.Same(level, game.Scene.Paper.LevelGenerator.CurrentLevel);
        Assert.Equal(0, game.Scene.Autoplay!.Wins);
        Assert.DoesNotContain(game.Problems.Errors, e => e.Contains("fold loop", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Smooth_edges_are_off_at_first_and_the_switch_is_saved_where_the_next_window_reads_it()
    {
        using (var game = GameInProcess.Start(_directory))
        {
            game.Until(() => game.PlayingPaper is not null, "the first level taking taps", 300);
            Assert.False(Program.Multisampling(new CommandLine()));

            game.Click("Settings Button");
            game.Until(() => game.Scene.Ui.Settings.Showing, "the settings opening");
            game.Click("Smooth Edges Switch");
            game.Host.Step();

            Assert.True(game.Scene.Saved.SmoothEdges.Value);
            Assert.NotNull(game.FindText("Edges change at the next start"));
        }

        // A new session on the same directory, so the value it finds must have been saved by the
        // first.
        using (var next = GameInProcess.Start(_directory))
        {
            next.Host.Step();
            Assert.True(next.Scene.Saved.SmoothEdges.Value);
            Assert.True(Program.Multisampling(new CommandLine()));
            // An explicit command-line choice wins over the saved one: here false over a saved
            // true, and below true over a saved false.
            Assert.False(Program.Multisampling(new CommandLine { SmoothEdges = false }));

            // Switched off again, the next window opens without multisampling.
            next.Scene.Saved.SmoothEdges.Value = false;
            next.Host.Step();
            Assert.False(Program.Multisampling(new CommandLine()));
            Assert.True(Program.Multisampling(new CommandLine { SmoothEdges = true }));
        }
    }
}
