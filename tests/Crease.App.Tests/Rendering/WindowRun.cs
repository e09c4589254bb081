using System.Collections;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>Opens a real window, builds a scene, runs a script in it and closes when the script ends.</summary>
internal static class WindowRun
{
    /// <summary>Runs <paramref name="script"/> in a <paramref name="width"/> x <paramref name="height"/> window.</summary>
    /// <returns>The host (with its frame statistics) and the error lines logged during the run.</returns>
    public static (RaylibHost Host, IReadOnlyList<string> Errors) Run(int width, int height, Func<RaylibHost, IEnumerator> script, Action? build = null, long maxFrames = 1200)
        => WindowThread.Invoke(() => RunHere(width, height, script, build, maxFrames));

    private static (RaylibHost Host, IReadOnlyList<string> Errors) RunHere(int width, int height, Func<RaylibHost, IEnumerator> script, Action? build, long maxFrames)
    {
        // The window's run: its log and the runtime below share this context.
        using var run = RunContext.Enter(new RunContext());
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var runtime = new EngineRuntime(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
            var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Title = "Crease test window", Width = width, Height = height, MaxFrames = maxFrames, DrawEveryFrame = true });
            var finished = false;
            var opened = host.Run(runtime, rt =>
            {
                rt.App.TargetFrameRate = 60;
                build?.Invoke();
                new SceneObject("Script").AddComponent<SceneScript>(s => s.script = () => Finish(Settled(script(host)), () => finished = true));
            });
            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            Assert.True(opened, string.Join("\n", errors));
            Assert.True(finished, $"The script did not finish within {maxFrames} frames.");
            return (host, errors);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>A reused window takes a few frames to settle at its new size before the script looks at it.</summary>
    private static IEnumerator Settled(IEnumerator script)
    {
        for (var i = 0; i < 5; i++)
            yield return null;
        yield return script;
    }

    private static IEnumerator Finish(IEnumerator script, Action done)
    {
        yield return script;
        done();
        Application.Quit();
    }
}
