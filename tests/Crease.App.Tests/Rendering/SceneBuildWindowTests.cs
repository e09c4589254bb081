/*
 * Checks on which thread RaylibHost.Run builds a scene, and that an exception from the build
 * reaches the caller. Each test hands its body to WindowThread.Invoke, enters a fresh RunContext
 * before it makes the runtime, and passes what it saw back out, so the assertions run on the
 * test's own thread.
 */
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>The window's run builds its scene while the window opens: for the size the window will have, off the window thread, and a failed build ends the run as it did.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneBuildWindowTests
{
    [WindowFact]
    public void The_scene_is_built_off_the_window_thread_for_the_remembered_size_and_the_frames_run_on_the_window_thread()
    {
        var seen = WindowThread.Invoke(() =>
        {
            using var run = RunContext.Enter(new RunContext());
            var runtime = new EngineRuntime(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
            // The remembered 700 x 800 differs from the 540 x 960 of both the engine and the
            // window options, so a build that sees 700 x 800 must have got it from these
            // preferences.
            Preferences.SetInt(WindowPlacement.WidthKey, 700);
            Preferences.SetInt(WindowPlacement.HeightKey, 800);
            var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Width = 540, Height = 960, MaxFrames = 5, RememberPlacement = true });
            var window = Environment.CurrentManagedThreadId;
            (int Width, int Height, int Thread) built = default;
            var frames = new List<int>();
            host.Run(runtime, _ =>
            {
                built = (Screen.Width, Screen.Height, Environment.CurrentManagedThreadId);
                // The component writes into the list made outside the build, one thread id for
                // each Update; MaxFrames = 5 ends the run, which gives the five entries counted
                // below.
                new SceneObject("Frame thread").AddComponent<FrameThreads>(f => f.threads = frames);
            });
            return (built, window, frames);
        });

        Assert.Equal((700, 800), (seen.built.Width, seen.built.Height));
        Assert.NotEqual(seen.window, seen.built.Thread);
        Assert.Equal(5, seen.frames.Count);
        Assert.All(seen.frames, thread => Assert.Equal(seen.window, thread));
    }

    [WindowFact]
    public void A_build_that_throws_ends_the_run_with_its_own_exception()
    {
        var thrown = Assert.Throws<DamagedContentException>(() => WindowThread.Invoke(() =>
        {
            using var run = RunContext.Enter(new RunContext());
            var runtime = new EngineRuntime(new EngineOptions());
            var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, MaxFrames = 5 });
            return host.Run(runtime, _ => BuildOverDamagedContent());
        }));

        Assert.Equal("the shader 'paper' is missing", thrown.Message);
        // The trace still names the method that threw, so the exception crossed the threads with
        // its own trace instead of being thrown afresh.
        Assert.Contains(nameof(BuildOverDamagedContent), thrown.StackTrace, StringComparison.Ordinal);
    }

    private static void BuildOverDamagedContent() => throw new DamagedContentException("the shader 'paper' is missing");

    private sealed class FrameThreads : Component
    {
        public List<int> threads = [];

        protected override void Update() => threads.Add(Environment.CurrentManagedThreadId);
    }
}
