using System.Collections;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Crease.App.Scene;
using Crease.Engine;
using Crease.Engine.Raylib;
using GameComponents.LevelView;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App;

/// <summary>Starts the game: in a window, or headless for checks and measurements.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // This process is one game run: every line it logs, from the first, belongs to it.
        using var run = RunContext.Enter(new RunContext());
        var options = CommandLine.Parse(args, out var error);
        if (options is null || options.Help)
            return ShowUsage(error);
        using var dataFolder = DataFolder.Take(DataDirectory.Resolve(options.DataDirectory));
        if (!Report(dataFolder))
            return 3;
        using var log = new GameLog(dataFolder.DataDirectory);
        var runtime = StartRun(options, dataFolder);
        var contentDirectory = options.ContentDirectory ?? GameScene.FindContent();
        if (ContentCheck.Problem(contentDirectory, options.ContentDirectory is not null, options.Levels) is { } contentProblem)
        {
            Console.Error.WriteLine($"Crease: {contentProblem.Message}");
            return contentProblem.FromCommandLine ? 2 : 4;
        }
        if (options.Language is { } language)
            Packs.TextLocalize.CurrentLanguage.SelectedLanguage = Enum.Parse<Crease.Engine.Language>(language);
        return Play(runtime, options, SceneOptionsFor(options, contentDirectory), dataFolder, log);
    }

    /// <summary>The help on standard output, or the fault and the help on standard error.</summary>
    private static int ShowUsage(string? error)
    {
        if (error is null)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        Console.Error.WriteLine($"Crease: {error}");
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>Names a data folder that cannot be used on standard error; false when another copy of the game holds it.</summary>
    private static bool Report(DataFolder dataFolder)
    {
        if (dataFolder.State is DataFolderState.InUse or DataFolderState.Unusable)
            Console.Error.WriteLine($"Crease: {dataFolder.Message}");
        return dataFolder.State != DataFolderState.InUse;
    }

    /// <summary>The engine run over the data folder, with the machine's language and the options' size and seed.</summary>
    private static EngineRuntime StartRun(CommandLine options, DataFolder dataFolder)
    {
        var dataDirectory = dataFolder.DataDirectory;
        var runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = dataDirectory,
            ReadOnlyDataDirectory = dataFolder.ReadOnlyDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Application = new ApplicationState
            {
                SystemLanguage = SystemLanguageDetector.FromEnvironment(),
                IsDevelopmentBuild = DevelopmentRun.Detect(),
                // An automated player taps "rate" and "share" too; it must not open browser tabs.
                UrlOpener = options.Autoplay || options.FoldLoop || options.Popups > 0 ? new RecordingUrlOpener() : new DesktopUrlOpener(),
            },
        });
        Log.Info(dataDirectory is null
            ? $"Crease {runtime.App.Version} starting; data kept in memory ({dataFolder.Message})"
            : $"Crease {runtime.App.Version} starting; data in {dataDirectory}");
        if (runtime.App.IsDevelopmentBuild)
            Log.Info("This is a development run (a source build): analytics events are marked as such.");
        if (dataFolder.RemovedTemporaryFiles > 0)
            Log.Info($"Removed {dataFolder.RemovedTemporaryFiles} temporary files left by an earlier run.");
        if (options.Seed is { } seed)
            Crease.Engine.Random.InitState(seed);
        return runtime;
    }

    /// <summary>What the command line asks of the scene.</summary>
    private static SceneOptions SceneOptionsFor(CommandLine options, string contentDirectory) => new()
    {
        ContentDirectory = contentDirectory,
        StartLevel = options.Level,
        Autoplay = options.Autoplay,
        AutoplayLevels = options.AutoplayLevels,
        AutoplayRandomTaps = options.AutoplayRandomTaps,
        AutoplayLeaveRate = options.AutoplayLeaveRate,
        Open = options.Open,
        FoldLoop = options.FoldLoop,
        Popups = options.Popups,
        WinCaptures = options.WinCaptures,
        LevelsDirectory = options.Levels,
        // Read side by side with the window's opening and the first areas of the scene.
        LevelFiles = LevelFileReading.Start(options.Levels ?? Path.Combine(contentDirectory, "levels")),
        PlayCode = options.PlayCode,
        Theme = options.Theme,
        // An automated player leaves the desktop's scheduler and notifications alone.
        DesktopCommands = options.Autoplay ? new Crease.Services.Notifications.RecordingCommandRunner() : null,
    };

    /// <summary>Builds the scene and runs it in the window or headless until the player or the options end it; the exit code.</summary>
    private static int Play(EngineRuntime runtime, CommandLine options, SceneOptions sceneOptions, DataFolder dataFolder, GameLog log)
    {
        var ok = true;
        BuiltScene? scene = null;
        FrameStats stats;
        using var stop = new StopSignals();
        try
        {
            using var watch = new DataFolderWatch(dataFolder, log.Reopen);
            stats = options.Headless
                ? RunHeadless(runtime, options, sceneOptions, stop, s => scene = s)
                : RunWindow(runtime, options, sceneOptions, stop, s => scene = s, out ok);
        }
        catch (DamagedContentException ex)
        {
            Log.Error($"The game's content is damaged: {ex.Message}.");
            Console.Error.WriteLine($"Crease: the game's content is damaged: {ex.Message}. Reinstalling the game puts it right.");
            return 4;
        }
        finally
        {
            scene?.Dispose();
        }
        if (options.Stats)
            Console.WriteLine(stats);
        return ok && !Autoplay.FailedIn(runtime) ? 0 : 1;
    }

    private static FrameStats RunWindow(EngineRuntime runtime, CommandLine options, SceneOptions sceneOptions, StopSignals stop, Action<BuiltScene> built, out bool ok)
    {
        var host = new RaylibHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
            StatsSkipFrames = options.StatsSkip,
            DrawEveryFrame = options.DrawEveryFrame,
            ClockRate = options.ClockRate,
            Multisampling = Multisampling(options),
            StopRequested = () => stop.Requested,
            IconPath = Path.Combine(sceneOptions.ContentDirectory, "ui", "icon_large_0.png"),
            RememberPlacement = !options.SizeGiven,
        });
        ok = host.Run(runtime, r =>
        {
            var scene = GameScene.Build(r, sceneOptions);
            built(scene);
            FirstFrameTimer.Attach(scene);
        });
        if (options.Stats)
            Console.WriteLine(FormattableString.Invariant($"drawn frames: {host.DrawnFrames} of {host.DrawnFrames + host.SkippedFrames}"));
        return host.Stats;
    }

    /// <summary>Whether the window opens multisampled: as the command line says, else as the player's smooth-edges switch was left (off until switched on).</summary>
    internal static bool Multisampling(CommandLine options)
        => options.SmoothEdges ?? Preferences.GetInt(SmoothEdgesSetting.PreferenceKey) == 1;

    private static FrameStats RunHeadless(EngineRuntime runtime, CommandLine options, SceneOptions sceneOptions, StopSignals stop, Action<BuiltScene> built)
    {
        var scene = GameScene.Build(runtime, sceneOptions);
        built(scene);
        FirstFrameTimer.Attach(scene);
        using var host = new Crease.Engine.Headless.HeadlessHost(runtime);
        return host.Run(new Crease.Engine.Headless.HeadlessRun
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            // Left to run on its own, the game keeps a window's pace; counted or automated runs go as fast as they can.
            Paced = options.Frames is null && options.Seconds is null && !options.Autoplay,
            StatsSkip = options.StatsSkip,
            StopRequested = () => stop.Requested,
        });
    }

    /// <summary>Logs, once, how long after the process started the first frame was drawn in which the level takes taps.</summary>
    private sealed class FirstFrameTimer : Component
    {
        public LevelGenerator? levelGenerator;

        public static void Attach(BuiltScene scene)
            => new SceneObject("First Frame Timer").AddComponent<FirstFrameTimer>(t => t.levelGenerator = scene.Paper.LevelGenerator);

        protected override void Start() => StartTask(IeWait());

        private IEnumerator IeWait()
        {
            // A missing generator, level or paper makes the pattern false, so the wait simply goes
            // on. The current level is looked up again at each check.
            yield return Wait.Until(() => levelGenerator?.CurrentLevel?.SceneObject.GetComponentInChildren<GamePaperView>() is { IsPlaying: true });
            yield return Wait.EndOfFrame;
            // Measured from the process start rather than from Main, so loading the .NET runtime
            // counts too. Both times are local.
            var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info(FormattableString.Invariant($"First interactive frame after {elapsed.TotalMilliseconds:F0} ms (frame {Time.FrameCount})"));
            Destroy(SceneObject);
        }
    }

    /// <summary>The run's log: the console, and the log file in the data folder when there is one; the sinks go when disposed.</summary>
    private sealed class GameLog : IDisposable
    {
        private readonly string? _dataDirectory;
        private FileLogSink? _file;

        // Detail for developers and tests (where each level's solution taps fall) only in a run from a source build.
        private readonly bool _debugLines = DevelopmentRun.Detect();

        public GameLog(string? dataDirectory)
        {
            _dataDirectory = dataDirectory;
            Log.AddSink(new ConsoleLogSink { ShowDebug = _debugLines });
            Reopen();
        }

        /// <summary>Opens the log file anew (after the data folder was moved or emptied, say); without one the game goes on.</summary>
        public void Reopen()
        {
            if (_dataDirectory is null)
                return;
            if (_file is not null)
                Log.RemoveSink(_file);
            _file = null;
            try
            {
                _file = new FileLogSink(Path.Combine(_dataDirectory, DataFolder.LogFileName)) { WriteDebug = _debugLines };
                Log.AddSink(_file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Crease: no log file in {_dataDirectory} this time ({ex.Message}); the game goes on.");
            }
        }

        public void Dispose() => Log.ClearSinks();
    }

    /// <summary>Turns Ctrl+C, a terminal hang-up and a polite kill (the desktop logging out, say) into a clean stop:
    /// the game pauses, saves and quits, as when its window is closed, instead of being cut off.</summary>
    private sealed class StopSignals : IDisposable
    {
        /// <summary>
        /// Kept in a field because a registration that is garbage collected stops handling its
        /// signal.
        /// </summary>
        private readonly PosixSignalRegistration[] _registrations;
        /// <summary>
        /// Volatile because the signal handler runs on another thread than the loop that reads it.
        /// </summary>
        private volatile bool _requested;

        public StopSignals()
            => _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var registration in _registrations)
                registration.Dispose();
        }

        private void OnSignal(PosixSignalContext context)
        {
            // Without this the default handling would end the process before the loop could see
            // the flag.
            context.Cancel = true;
            _requested = true;
        }
    }
}
