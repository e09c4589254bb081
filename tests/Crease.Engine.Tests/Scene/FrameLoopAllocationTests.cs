/*
 * Checks that stepping a warmed-up headless run allocates no managed memory on the calling thread
 * while a thousand components update and each runs an endless task.
 */
using System.Collections;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Scene;

public sealed class FrameLoopAllocationTests
{
    [Fact]
    public void A_steady_frame_with_a_thousand_updating_components_and_tasks_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
            new SceneObject($"Ticker {i}").AddComponent<Ticker>();
        // Start, which creates each iterator, and other first-use costs fall into these frames,
        // before the counter is read.
        host.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// One instance shared by the tickers, so the loop creates no wait object inside the
        /// measured frames.
        /// </summary>
        private static readonly WaitSeconds _pause = Wait.Seconds(0.05);
        private int _count;

        protected override void Start() => StartTask(Tick());

        protected override void Update() => _count++;

        private IEnumerator Tick()
        {
            while (true)
            {
                _count++;
                yield return null;
                yield return _pause;
            }
        }
    }
}
