using System.Collections;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>Opens a real window, builds a scene, runs a script in it and closes when the script ends.</summary>
internal static class WindowRun
{
    public static RaylibHost Run(int width, int height, Func<IEnumerator> script, Action? build = null, long maxFrames = 600, string? screenshot = null)
    {
        var runtime = new EngineRuntime(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var host = new RaylibHost(new WindowOptions { Width = width, Height = height, MaxFrames = maxFrames, ScreenshotPath = screenshot });
        host.Run(runtime, rt =>
        {
            rt.App.TargetFrameRate = 60;
            build?.Invoke();
            new SceneObject("Script").AddComponent<SceneScript>(s => s.script = () => Finish(script()));
        });
        return host;
    }

    private static IEnumerator Finish(IEnumerator script)
    {
        yield return script;
        Application.Quit();
    }
}
