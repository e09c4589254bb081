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

    /// <summary>
    /// Leave the window open when the run ends, for the next run in the same process to reuse (tests that open
    /// many windows: drivers do not all survive closing and reopening GL in one process).
    /// </summary>
    public bool KeepWindowOpen { get; init; }

    /// <summary>Ask for a multisampled window (four samples a pixel): smoother edges, at most of a frame's cost on a software GL.</summary>
    public bool Multisampling { get; init; }

    /// <summary>Frames at the start of the run left out of <see cref="RaylibHost.Stats"/> (start-up, shader compiles), so that the figures are of steady frames.</summary>
    public long StatsSkipFrames { get; init; }

    /// <summary>Draw every frame, changed or not (to measure the cost of drawing a still screen); by default a frame that would show what the window already shows is not drawn.</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>True (the default) when a still window waits for input instead of running frames; false keeps frames coming at the set rate (undrawn while nothing changes), for a driver that counts frames.</summary>
    public bool WaitWhenStill { get; init; } = true;

    /// <summary>A PNG shown as the window's icon (in the desktop's task bar and window list); null for none.</summary>
    public string? IconPath { get; init; }

    /// <summary>Open the window at the size and place, and in the full-screen state, the last such run left it (kept in the preferences), instead of <see cref="Width"/> by <see cref="Height"/>.</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Asked once a frame; true ends the run the way closing the window does (the game pauses, saves and quits). For a stop asked from outside, such as a signal.</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>How many seconds of the run's clock pass in a second of real time: above 1, animations, timers and waits
    /// all go faster while frames keep their pace (for automated runs over many levels).</summary>
    /// <remarks>A frame gains at most <see cref="RaylibHost.MostClockGain"/> on real time, so that a slow frame (a stall
    /// of the machine) is not multiplied into a jump past the timeouts of what waits on the clock.</remarks>
    public double ClockRate { get; init; } = 1;
}

/// <summary>Runs the engine's frame loop in a native window through Raylib.</summary>
/// <remarks>
/// Each iteration: the window's input and size reach the engine, the frame runs (drawing inside it), then
/// the buffers swap and new events are polled. A frame that would show what the window already shows is not
/// drawn (see <see cref="DrawGate"/>); once a frame changed nothing (and no frame task has waited for the next frame
/// since shortly after the last change or input), the loop waits for input, or until the run has work due
/// (<see cref="EngineRuntime.SecondsUntilDue"/>), at most <see cref="IdleTick"/>, instead of running frames. Time keeps counting real time across the wait. Closing
/// the window pauses the app, then quits; minimising pauses and restoring resumes; losing focus alone does neither.
/// </remarks>
public sealed class RaylibHost
{
    /// <summary>The longest a still window goes without a frame: tasks waiting for a condition, and components that watch something in Update, are asked at least this often.</summary>
    public const double IdleTick = 0.1;

    /// <summary>The most a frame's clock step runs ahead of its real time under a <see cref="WindowOptions.ClockRate"/> above 1.</summary>
    public const double MostClockGain = 0.1;

    /// <summary>How long after the last drawn frame, or the last input, frames keep coming at the full rate while a frame task waits for the next frame.</summary>
    private const double BusyGrace = 0.5;

    /// <summary>How often a waiting window looks for input: the first frame after a press starts within this, under one frame at 60 a second.</summary>
    private const double IdlePoll = 0.010;

    private const int MinWidth = 240;
    private const int MinHeight = 320;
    private readonly WindowOptions _options;
    private readonly List<Key> _pendingKeys = [];
    private readonly float[] _axes = new float[4 * 6];
    private DrawGate? _gate;

    /// <summary>Prepares a windowed run.</summary>
    public RaylibHost(WindowOptions options) => _options = options;

    /// <summary>CPU time of each frame run, drawn or not, in milliseconds: update, drawing and the buffer swap, without the wait for the next frame.</summary>
    public FrameStats Stats { get; } = new();


    /// <summary>Frames drawn in the run so far.</summary>
    public long DrawnFrames => _gate?.DrawnFrames ?? 0;

    /// <summary>Frames run but not drawn in the run so far: they would have shown what the window showed.</summary>
    public long SkippedFrames => _gate?.SkippedFrames ?? 0;

    /// <summary>The renderer of the run in progress, for tests that look at its buffers.</summary>
    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Opens the window while <paramref name="buildScene"/> fills the scene (on a thread of its own), runs until closed or a limit is hit.</summary>
    /// <returns>False when no window could be opened or the screenshot could not be written.</returns>
    /// <remarks>
    /// Frames are paced here, not by Raylib, so the time spent in a frame can be told from the time spent waiting:
    /// <see cref="Application.TargetFrameRate"/> sets the pace (60 when not above 0) and
    /// <see cref="Application.VSyncCount"/> turns vertical sync on or off, both read every frame.
    /// <paramref name="buildScene"/> runs on a thread of its own while the window opens (the start-up's two longest
    /// steps, side by side), for the screen size the window will have; it must not touch the window or GL, which the
    /// engine's scene objects never do before they are drawn. The frames run on the calling thread once it has ended.
    /// </remarks>
    public bool Run(EngineRuntime runtime, Action<EngineRuntime> buildScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(buildScene);
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Log.Error($"Could not open a window: {reason}. Run under xvfb-run -a, or use --headless.");
            runtime.Shutdown();
            return false;
        }
        using var audio = RaylibAudio.Open(runtime.Context);
        // The scene is built for the size the window will have: the remembered one, when it is restored below.
        if (_options.RememberPlacement && WindowPlacement.SavedSize(MinWidth, MinHeight) is { } saved)
            runtime.SetScreenSize(saved.Width, saved.Height);
        // The scene is built on a thread of its own while this one opens the window, which (the GL driver's loading
        // included) takes about as long: building touches no GL, since meshes, textures, fonts and programs reach the
        // GPU when they are first drawn, and nothing here touches the run until the build is joined.
        using var build = new SceneBuild(runtime, buildScene);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | (_options.Multisampling ? ConfigFlags.Msaa4xHint : 0);
        if (runtime.App.VSyncCount > 0)
            flags |= ConfigFlags.VSyncHint;
        if (RL.IsWindowReady())
        {
            RL.SetWindowTitle(_options.Title);
            RL.SetWindowSize(_options.Width, _options.Height);
            // Where a new window would open, centred on its screen: a window grown in place from a smaller one's
            // corner would reach past the screen's edge, where no pointer can reach it.
            var monitor = RL.GetCurrentMonitor();
            RL.SetWindowPosition(Math.Max(0, (RL.GetMonitorWidth(monitor) - _options.Width) / 2), Math.Max(0, (RL.GetMonitorHeight(monitor) - _options.Height) / 2));
            // The new size arrives with the window's events; let a few empty frames bring it in.
            for (var i = 0; i < 30 && (RL.GetScreenWidth() != _options.Width || RL.GetScreenHeight() != _options.Height); i++)
            {
                RL.BeginDrawing();
                RL.EndDrawing();
            }
        }
        else
        {
            RL.SetConfigFlags(flags);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!RL.IsWindowReady() && (flags & ConfigFlags.Msaa4xHint) != 0)
        {
            // Some drivers refuse a multisampled context now and then; a plain one still draws the game. A window
            // that did not open is not closed first: closing tears down GL state that was never made, through GL
            // calls that were never loaded, and brings the process down.
            RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!RL.IsWindowReady())
        {
            Log.Error("Could not open a window: the display gives no OpenGL 3.3 context. Run under xvfb-run -a, or use --headless.");
            build.WaitQuietly();
            runtime.Shutdown();
            return false;
        }
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.IconPath is { } icon)
            SetIcon(icon);
        WindowPlacement? placement = null;
        try
        {
            build.Wait();
            // The placement reads the preferences, which the build may have been writing until now.
            placement = _options.RememberPlacement ? WindowPlacement.Restore(runtime, MinWidth, MinHeight) : null;
        }
        catch
        {
            runtime.Shutdown();
            if (!_options.KeepWindowOpen)
                RL.CloseWindow();
            throw;
        }
        RL.SetTargetFPS(0);
        // A kept layer or background has one sample a pixel: a multisampled window draws every frame whole.
        var renderer = new RaylibRenderer(runtime.Context) { KeepsLayer = !_options.Multisampling, KeepsBackgrounds = !_options.Multisampling };
        Renderer = renderer;
        var gate = _gate = new DrawGate(renderer);
        runtime.Renderer = gate;
        ScreenCapture.SetProvider(runtime, new RaylibScreenCapture());
        runtime.App.Clipboard = new RaylibClipboard();
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var gamepad = new RaylibGamepad();
        var vsync = runtime.App.VSyncCount > 0;
        var screenshotOk = true;
        try
        {
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var minimised = false;
            bool focused = RL.IsWindowFocused();
            var lastBusy = 0.0;
            long frames = 0;
            while (true)
            {
                if (RL.WindowShouldClose() || runtime.App.QuitRequested || _options.StopRequested?.Invoke() == true)
                    break;
                if (vsync != runtime.App.VSyncCount > 0)
                {
                    vsync = runtime.App.VSyncCount > 0;
                    if (vsync)
                        RL.SetWindowState(ConfigFlags.VSyncHint);
                    else
                        RL.ClearWindowState(ConfigFlags.VSyncHint);
                }
                var nowMinimised = RL.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    runtime.SetPaused(minimised);
                    gate.Invalidate();
                }
                if ((bool)RL.IsWindowFocused() != focused || RL.IsWindowResized())
                {
                    // The desktop may have drawn over the window or dropped its contents.
                    focused = RL.IsWindowFocused();
                    gate.Invalidate();
                }
                ApplyFullScreen(runtime);
                placement?.Track();
                runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                ReportPointer(runtime);
                ReportKeys(runtime);
                gamepad.Report(runtime);

                var now = clock.Elapsed.TotalSeconds;
                var delta = frames == 0 ? 1.0 / 60.0 : now - last;
                last = now;
                frames++;
                var lastFrame = (_options.MaxFrames is { } maxFrames && frames >= maxFrames)
                    || (_options.MaxSeconds is { } maxSeconds && now >= maxSeconds);

                if (_options.DrawEveryFrame || (lastFrame && _options.ScreenshotPath is not null))
                    gate.Invalidate();
                gate.BeginFrame();
                runtime.RunFrame(delta + Math.Min(delta * (_options.ClockRate - 1), MostClockGain));
                if (gate.Drew)
                {
                    if (lastFrame && _options.ScreenshotPath is { } path)
                        screenshotOk = Capture(path);
                    RL.EndDrawing();
                }
                else
                {
                    RL.PollInputEvents();
                }
                if (frames > _options.StatsSkipFrames)
                    Stats.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                if (lastFrame)
                    break;
                if (gate.Drew)
                    lastBusy = now;
                var due = runtime.SecondsUntilDue / _options.ClockRate;
                // Tasks that wait for the next frame keep frames coming for a moment after the last change (a few
                // frames' wait before something moves); one that asks every frame for ever does not keep a still window awake.
                if (gate.Drew || runtime.App.QuitRequested || !_options.WaitWhenStill || (due <= 0 && now - lastBusy < BusyGrace))
                {
                    WaitForNextFrame(clock, now, runtime.App.TargetFrameRate);
                }
                else if (WaitForInput(runtime, clock, clock.Elapsed.TotalSeconds + (due > 0 ? Math.Min(due, IdleTick) : IdleTick), focused, minimised))
                {
                    lastBusy = clock.Elapsed.TotalSeconds;
                }
            }
        }
        finally
        {
            placement?.Record(runtime);
            runtime.Shutdown();
            ScreenCapture.SetProvider(runtime, null);
            renderer.Dispose();
            Renderer = null;
            if (!_options.KeepWindowOpen)
                RL.CloseWindow();
        }
        return screenshotOk;
    }

    /// <summary>Shows the PNG at <paramref name="path"/> as the window's icon; a missing or unreadable file leaves the desktop's default, with a warning.</summary>
    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon at {path}; the window keeps the desktop's default one.");
            return;
        }
        try
        {
            // The header first: a picture far larger than an icon would unpack into gigabytes.
            Texture2D.PngSize(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The window icon {path} could not be used ({ex.Message}); the window keeps the desktop's default one.");
            return;
        }
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            Log.Warning($"The window icon {path} could not be read; the window keeps the desktop's default one.");
            return;
        }
        try
        {
            // The desktop takes icons as 8-bit RGBA only.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void WaitForNextFrame(Stopwatch clock, double frameStart, int targetFrameRate)
    {
        var period = 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);
        var remaining = frameStart + period - clock.Elapsed.TotalSeconds;
        if (remaining > 0)
            Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }

    /// <summary>Sleeps in short steps, looking for input between them, until input arrives, the run has work queued from another thread, a stop is asked, or <paramref name="until"/>.</summary>
    /// <remarks>Raylib polls the window's events without waiting; looking a few hundred times a second costs next to nothing and keeps a press's frame within one frame's time.</remarks>
    /// <returns>True when input arrived.</returns>
    private bool WaitForInput(EngineRuntime runtime, Stopwatch clock, double until, bool focused, bool minimised)
    {
        while (true)
        {
            var remaining = until - clock.Elapsed.TotalSeconds;
            if (remaining <= 0)
                return false;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(IdlePoll, remaining)));
            RL.PollInputEvents();
            if (InputArrived(focused, minimised))
                return true;
            if (runtime.MainThread.Pending > 0 || runtime.App.QuitRequested || _options.StopRequested?.Invoke() == true)
                return false;
        }
    }

    /// <summary>True when the last poll brought something the next frame must see: a key, the pointer moved, pressed, released or scrolled, a gamepad, a closed, resized, minimised or focused window.</summary>
    private bool InputArrived(bool focused, bool minimised)
    {
        var arrived = false;
        // The key queue empties at every poll: keep what it held for the next frame.
        // Mapped now, while Shift is as it was at the press (Shift+Tab).
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (TryMapKey(code, out var key))
                _pendingKeys.Add(key);
            arrived = true;
        }
        if (arrived || RL.WindowShouldClose() || RL.IsWindowResized() || (bool)RL.IsWindowFocused() != focused || (bool)RL.IsWindowMinimized() != minimised)
            return true;
        var delta = RL.GetMouseDelta();
        if (delta.X != 0 || delta.Y != 0 || RL.GetMouseWheelMoveV() != Vector2.Zero || RL.GetTouchPointCount() > 0)
            return true;
        for (var button = MouseButton.Left; button <= MouseButton.Middle; button++)
        {
            if (RL.IsMouseButtonPressed(button) || RL.IsMouseButtonReleased(button))
                return true;
        }
        for (var pad = 0; pad < 4; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
                continue;
            for (var button = Raylib_cs.GamepadButton.LeftFaceUp; button <= Raylib_cs.GamepadButton.RightThumb; button++)
            {
                if (RL.IsGamepadButtonPressed(pad, button) || RL.IsGamepadButtonReleased(pad, button))
                    return true;
            }
            for (var axis = GamepadAxis.LeftX; axis <= GamepadAxis.RightTrigger; axis++)
            {
                // A stick that rests off centre must not keep the loop awake: only a move counts.
                ref var last = ref _axes[pad * 6 + (int)axis];
                var value = RL.GetGamepadAxisMovement(pad, axis);
                if (MathF.Abs(value - last) > 0.1f)
                {
                    last = value;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The keys the engine knows, by their Raylib codes.</summary>
    private static readonly Dictionary<KeyboardKey, Key> _keys = new()
    {
        [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Backspace] = Key.Backspace, [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter, [KeyboardKey.Space] = Key.Space, [KeyboardKey.H] = Key.H,
        [KeyboardKey.R] = Key.R, [KeyboardKey.Z] = Key.Z, [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.Tab] = Key.Tab, [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down,
    };

    /// <summary>The engine's key for a Raylib key code: Tab with Shift held is <see cref="Key.BackTab"/>.</summary>
    private static bool TryMapKey(int code, out Key key)
    {
        if (!_keys.TryGetValue((KeyboardKey)code, out key))
            return false;
        if (key == Key.Tab && (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)))
            key = Key.BackTab;
        return true;
    }

    /// <summary>Reports the keys pressed since the last frame, from Raylib's queue, which keeps a press released within the same frame.</summary>
    private void ReportKeys(EngineRuntime runtime)
    {
        foreach (var key in _pendingKeys)
            runtime.Keyboard.ReportKeyPress(key);
        _pendingKeys.Clear();
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (TryMapKey(code, out var key))
                runtime.Keyboard.ReportKeyPress(key);
        }
    }

    /// <summary>Borderless full screen at the display's size, so the desktop's resolution never changes.</summary>
    private static void ApplyFullScreen(EngineRuntime runtime)
    {
        if (runtime.App.FullScreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
            RL.ToggleBorderlessWindowed();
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
