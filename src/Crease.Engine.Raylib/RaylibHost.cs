using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>Settings of a windowed run.</summary>
public sealed class WindowOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Crease";

    /// <summary>Initial client width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Quit after this many frames; null for no limit.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Quit after this many seconds of real time; null for no limit.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Write the last frame to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the engine's frame loop in a native window through Raylib.</summary>
/// <remarks>
/// Each iteration: the window's input and size reach the engine, the frame runs (drawing inside it), then
/// the buffers swap and new events are polled. Closing the window pauses the app, then quits; minimising
/// pauses and restoring resumes; losing focus alone does neither.
/// </remarks>
public sealed class RaylibHost
{
    private readonly WindowOptions _options;

    /// <summary>Prepares a windowed run.</summary>
    public RaylibHost(WindowOptions options) => _options = options;

    /// <summary>Times of the frames run, in milliseconds between frame starts.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>CPU time of each frame in milliseconds: the engine's frame and drawing, without waiting for the display.</summary>
    public FrameStats WorkStats { get; } = new();

    /// <summary>Opens the window, lets <paramref name="buildScene"/> fill the scene, runs until closed or a limit is hit.</summary>
    /// <returns>False when the screenshot could not be written.</returns>
    public bool Run(EngineRuntime runtime, Action<EngineRuntime> buildScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(buildScene);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (runtime.App.VSyncCount > 0)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        RL.SetWindowMinSize(240, 320);
        RL.SetExitKey(KeyboardKey.Null);
        using var audio = RaylibAudio.Open();
        var renderer = new RaylibRenderer();
        runtime.Renderer = renderer;
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var appliedFrameRate = int.MinValue;
        var screenshotOk = true;
        try
        {
            buildScene(runtime);
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var minimised = false;
            long frames = 0;
            while (true)
            {
                if (RL.WindowShouldClose() || runtime.App.QuitRequested)
                    break;
                if (appliedFrameRate != runtime.App.TargetFrameRate)
                {
                    appliedFrameRate = runtime.App.TargetFrameRate;
                    RL.SetTargetFPS(appliedFrameRate > 0 ? appliedFrameRate : 60);
                }
                var nowMinimised = RL.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    runtime.SetPaused(minimised);
                }
                runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                ReportPointer(runtime);

                var now = clock.Elapsed.TotalSeconds;
                var delta = frames == 0 ? 1.0 / 60.0 : now - last;
                last = now;
                frames++;
                var lastFrame = (_options.MaxFrames is { } maxFrames && frames >= maxFrames)
                    || (_options.MaxSeconds is { } maxSeconds && now >= maxSeconds);

                RL.BeginDrawing();
                runtime.RunFrame(delta);
                if (lastFrame && _options.ScreenshotPath is { } path)
                    screenshotOk = Capture(path);
                WorkStats.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                RL.EndDrawing();
                Stats.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                if (lastFrame)
                    break;
            }
        }
        finally
        {
            runtime.Shutdown();
            renderer.Dispose();
            RL.CloseWindow();
        }
        return screenshotOk;
    }

    private static void ReportPointer(EngineRuntime runtime)
    {
        var height = RL.GetScreenHeight();
        Vector2 position;
        bool held;
        if (RL.GetTouchPointCount() > 0)
        {
            position = RL.GetTouchPosition(0);
            held = true;
        }
        else
        {
            position = RL.GetMousePosition();
            held = RL.IsMouseButtonDown(MouseButton.Left);
        }
        // Raylib's origin is top-left; the engine's is bottom-left.
        runtime.Pointer.Report(new Vector2(position.X, height - position.Y), held);
        runtime.Pointer.ReportScroll(RL.GetMouseWheelMoveV());
        if (RL.IsKeyPressed(KeyboardKey.Escape))
            runtime.Keyboard.ReportBack();
    }

    private static bool Capture(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null)
                Directory.CreateDirectory(directory);
            var ok = RL.ExportImage(image, path);
            if (!ok)
                Log.Error($"Could not write the screenshot to {path}.");
            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
