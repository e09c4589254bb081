/*
 * Measures the bytes allocated per run of frames while the paper waits for a tap and while a fold
 * or unfold turns, and requires both to be zero once the code paths are warm.
 */
namespace Crease.Game.Tests.Paper;

public sealed class PlayLoopAllocationTests
{
    [Fact]
    public void Waiting_for_a_tap_and_animating_a_fold_allocate_nothing_per_frame()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        scene.TapAndSettle(0.8f, 0);
        scene.TapAndSettle(0, 0); // warm every path once
        scene.Host.Step(5);

        var waiting = Allocated(() => scene.Host.Step(100));

        // The first warm-up tap folded this flap and the second unfolded it, so this press starts
        // a fold again.
        scene.Host.Press(scene.ScreenPoint(0.8f, 0));
        scene.Host.Step(); // the tap: the fold is found and recorded here, allocations allowed
        scene.Host.Release();
        var animating = Allocated(() => scene.Host.Step(10));

        Assert.Equal(0, waiting);
        Assert.Equal(0, animating);
        // Ten frames are about 0.17 s of a 0.25 s fold, so no fold recorded yet means the measured
        // frames were really animating.
        Assert.Equal(0, scene.Paper.FoldCount);
    }

    /// <summary>
    /// The delegate is created before the first reading, so it is not counted; the counter covers
    /// this thread only.
    /// </summary>
    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
