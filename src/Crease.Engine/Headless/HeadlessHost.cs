using System.Numerics;

namespace Crease.Engine.Headless;

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame.</summary>
    public double Step { get; init; } = 1.0 / 60.0;

    /// <summary>Screen width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Screen height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The data directory; null makes a fresh temporary one that the host deletes when disposed.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The device language.</summary>
    public Language Language { get; init; } = Language.English;

    /// <summary>Start of the wall clock (UTC) when no <see cref="WallClock"/> is given; the clock advances with each frame.</summary>
    public DateTime ClockStart { get; init; } = new(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>Five hours behind UTC: the local date differs from the UTC one for five hours a day, so a date taken in UTC where the local one is meant shows.</summary>
    public static TimeZoneInfo DefaultTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("UTC-05:00", TimeSpan.FromHours(-5), "UTC-05:00", "UTC-05:00");

    /// <summary>The local time zone of the run (<see cref="DefaultTimeZone"/> unless set) when no <see cref="WallClock"/> is given.</summary>
    public TimeZoneInfo TimeZone { get; init; } = DefaultTimeZone;

    /// <summary>Where the run's date and local zone start from; each frame's step adds to it. A test that jumps the date gives a provider it advances itself (a <c>FakeTimeProvider</c>); when null, <see cref="ClockStart"/> in <see cref="TimeZone"/>.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Seed for the engine's random numbers.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>Runs the engine's frame loop without a window: fixed steps, injected screen, pointer, pause and clock.</summary>
/// <remarks>
/// Every game behaviour can be driven with it: press, advance time, assert. The app's headless mode runs its
/// own runtime through the same loop (<see cref="HeadlessHost(EngineRuntime, double)"/> and <see cref="Run"/>).
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _temporaryDirectory;
    private readonly HeadlessWallClock? _clock;
    private readonly RecordingUrlOpener? _urlOpener;
    private Vector2 _pointer;
    private bool _held;

    /// <summary>Starts a headless run and makes it current.</summary>
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        var directory = Options.DataDirectory;
        if (directory is null)
        {
            _temporaryDirectory = Path.Combine(Path.GetTempPath(), "crease-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_temporaryDirectory);
            directory = _temporaryDirectory;
        }
        _clock = new HeadlessWallClock(Options.WallClock ?? HeadlessWallClock.At(Options.ClockStart, Options.TimeZone));
        _urlOpener = new RecordingUrlOpener();
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = directory,
            Clock = _clock,
            ScreenWidth = Options.Width,
            ScreenHeight = Options.Height,
            Application = new ApplicationState { SystemLanguage = Options.Language, UrlOpener = _urlOpener },
        });
        Random.InitState(Options.Seed);
    }

    /// <summary>Runs <paramref name="runtime"/>, which its maker set up with its own clock, services and screen, frame after frame of <paramref name="step"/> seconds.</summary>
    /// <remarks>The pointer, the wall clock and the opened addresses are the runtime's own: this host injects none.</remarks>
    public HeadlessHost(EngineRuntime runtime, double step = 1.0 / 60.0)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = new HeadlessOptions { Step = step, Width = runtime.ScreenWidth, Height = runtime.ScreenHeight };
    }

    /// <summary>The settings of this run.</summary>
    public HeadlessOptions Options { get; }

    /// <summary>The engine run.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The addresses the game asked to open.</summary>
    /// <exception cref="InvalidOperationException">The host runs a runtime that opens addresses its own way.</exception>
    public RecordingUrlOpener UrlOpener => _urlOpener ?? throw new InvalidOperationException("This run opens addresses its own way.");

    /// <summary>The data directory of the run.</summary>
    public string DataDirectory => Runtime.App.DataDirectory!;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>Runs frames until the game quits, <see cref="HeadlessRun.StopRequested"/> says so or a limit of <paramref name="run"/> is reached; then ends the run.</summary>
    /// <returns>The time each frame took, past the first <see cref="HeadlessRun.StatsSkip"/>.</returns>
    public FrameStats Run(HeadlessRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var stats = new FrameStats();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        try
        {
            while (!Runtime.App.QuitRequested && run.StopRequested?.Invoke() != true)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                Frame();
                frames++;
                if (frames > run.StatsSkip)
                    stats.Add(clock.Elapsed.TotalMilliseconds - start);
                if ((run.Frames is { } max && frames >= max) || (run.Seconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds))
                    break;
                if (run.Paced)
                {
                    var wait = start + (Options.Step * 1000.0) - clock.Elapsed.TotalMilliseconds;
                    if (wait > 0)
                        Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                }
            }
        }
        finally
        {
            Runtime.Shutdown();
        }
        return stats;
    }

    /// <summary>One frame: the injected pointer, the wall clock moved on by the step (both when this host owns them), then the engine's frame.</summary>
    private void Frame()
    {
        if (_clock is not null)
        {
            Runtime.Pointer.Report(_pointer, _held);
            _clock.Advance(TimeSpan.FromSeconds(Options.Step));
        }
        Runtime.RunFrame(Options.Step);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / Options.Step - 1e-9)));

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses the pointer at a screen point (origin bottom-left); the next frame sees it.</summary>
    public void Press(Vector2 screenPoint)
    {
        _pointer = screenPoint;
        _held = true;
        Runtime.Pointer.Report(_pointer, _held);
    }

    /// <summary>Moves the pointer.</summary>
    public void Move(Vector2 screenPoint)
    {
        _pointer = screenPoint;
        Runtime.Pointer.Report(_pointer, _held);
    }

    /// <summary>Releases the pointer; the next frame sees it.</summary>
    public void Release()
    {
        _held = false;
        Runtime.Pointer.Report(_pointer, _held);
    }

    /// <summary>Presses, runs one frame, releases and runs another: a tap.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Step();
        Release();
        Step();
    }

    /// <summary>Changes the screen size, as a window resize does.</summary>
    public void Resize(int width, int height) => Runtime.SetScreenSize(width, height);

    /// <summary>Pauses the app, as leaving it does.</summary>
    public void Pause() => Runtime.SetPaused(true);

    /// <summary>Resumes the app.</summary>
    public void Resume() => Runtime.SetPaused(false);

    /// <summary>Ends the run as closing the window does: pause, then quit.</summary>
    public void Close() => Runtime.Shutdown();

    /// <summary>Ends the run if still going and deletes the temporary data directory.</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        if (_temporaryDirectory is not null)
        {
            try
            {
                Directory.Delete(_temporaryDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>How long <see cref="HeadlessHost.Run"/> goes on.</summary>
public sealed record HeadlessRun
{
    /// <summary>Stop after this many frames; no limit when null.</summary>
    public long? Frames { get; init; }

    /// <summary>Stop after this many seconds of real time; no limit when null.</summary>
    public double? Seconds { get; init; }

    /// <summary>Wait out the rest of each step in real time, as a window's frames would; false runs as fast as it can.</summary>
    public bool Paced { get; init; }

    /// <summary>Frames at the start that the returned figures leave out.</summary>
    public long StatsSkip { get; init; }

    /// <summary>Asked before each frame; true stops the run (a signal, say).</summary>
    public Func<bool>? StopRequested { get; init; }
}
