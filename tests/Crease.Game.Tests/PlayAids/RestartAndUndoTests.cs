/*
 * Tests taking folds back, either all at once through the restart button or one at a time through
 * an undo request. The rig is started on a level of three free lines, with a two-line level behind
 * it for the won case. Restart and unfold events share one list, so an empty list means that
 * nothing was undone. Undo is animated, so the tests step the host before they look at the result.
 */
using Crease.Engine;
using GameComponents.Restart;

namespace Crease.Game.Tests.PlayAids;

public sealed class RestartAndUndoTests : IDisposable
{
    private readonly AidsRig _rig = new AidsRig(Levels.ThreeFree(), Levels.TwoLines()).Started();
    private readonly List<string> _heard = [];
    private readonly RestartLevel _restart;

    public RestartAndUndoTests()
    {
        _restart = new SceneObject("Restart Button").AddComponent<RestartLevel>(r =>
        {
            r.levelGenerator = _rig.Generator;
            r.onRestart.AddListener(() => _heard.Add("restart"));
        });
        _rig.Paper.onStartUnFold.AddListener(() => _heard.Add("unfold"));
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Restart_unfolds_every_fold_newest_first_through_the_play_loop_and_restores_the_starting_lines()
    {
        // Taken before the first fold, as the shape the restart has to bring back.
        var flat = _rig.Paper.Mesh!.Vertices;
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);
        Assert.Equal([0, 1], _rig.Paper.FoldedLines);

        _restart.Restart();
        _rig.Host.Step();
        Assert.Equal([0, 1], _rig.Paper.FoldedLines); // the undo animations have only begun
        // The two folds are undone one after the other, so the wait covers two fold durations with
        // 0.05 seconds to spare for each.
        _rig.Host.StepSeconds(2 * (GameComponents.PaperView.PaperView.FoldDuration + 0.05));

        Assert.Empty(_rig.Paper.FoldedLines);
        Assert.Equal(["restart", "unfold", "unfold"], _heard);
        Assert.Equal([0, 1, 2], _rig.Paper.ShowingLines);
        var restored = _rig.Paper.Mesh!.Vertices;
        for (var i = 0; i < flat.Length; i++)
            Assert.True(System.Numerics.Vector3.Distance(flat[i], restored[i]) < 1e-4f, $"vertex {i} is back");

        _rig.TapAndSettle(-0.8f, 0); // the loop takes taps again
        Assert.Equal([2], _rig.Paper.FoldedLines);
    }

    [Fact]
    public void Restart_on_flat_paper_or_a_won_level_does_nothing()
    {
        _restart.Restart();
        // Thirty frames give an unwanted undo time to start and show up in the list.
        _rig.Host.Step(30);
        Assert.Empty(_heard);

        _rig.Generator.GenerateLevel(1);
        _rig.Host.Step();
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);
        Assert.False(_rig.Paper.IsPlaying);
        _restart.Restart();
        _rig.Host.Step(30);

        Assert.Empty(_heard);
        Assert.Equal([0, 1], _rig.Paper.FoldedLines);
    }

    [Fact]
    public void An_undo_asked_for_during_a_fold_runs_once_the_fold_has_ended()
    {
        _rig.TapAndSettle(0.8f, 0);
        _rig.Host.Tap(_rig.ScreenPoint(0, 0.8f));
        Assert.True(_rig.Paper.RequestUndo()); // mid-fold of line 1
        _rig.Settle();
        _rig.Settle();

        Assert.Equal([0], _rig.Paper.FoldedLines);
        Assert.Equal(["unfold"], _heard);
    }
}
