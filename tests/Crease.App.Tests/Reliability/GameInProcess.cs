using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Reliability;

namespace Crease.App.Tests.Reliability;

/// <summary>The whole game scene in a headless host of this process: the same build as the app's, without a window or a process start.</summary>
/// <remarks>It drives the scene as a player does: taps at screen points (from the bottom-left) through the engine's
/// pointer, on widgets found by name or text, and frames run until what the player waits for has happened.</remarks>
internal sealed class GameInProcess : IDisposable
{
    private GameInProcess(HeadlessHost host, BuiltScene scene)
    {
        Host = host;
        Scene = scene;
    }

    public HeadlessHost Host { get; }

    /// <summary>The wall clock the run started from; advancing it jumps the date, as a night between two frames does.</summary>
    public required Microsoft.Extensions.Time.Testing.FakeTimeProvider WallClock { get; init; }

    public BuiltScene Scene { get; }

    public ProblemSink Problems { get; } = new();

    /// <summary>Builds the game over <paramref name="dataDirectory"/> with the content of <paramref name="contentDirectory"/> (the repository's when null), its wall clock starting at <paramref name="clockStart"/> (UTC) in the local zone <paramref name="timeZone"/> (the host's defaults when null).</summary>
    /// <remarks><paramref name="beforeScene"/>: what the test hands the run before the scene is built, as the window does (a text measurer, an audio backend).</remarks>
    public static GameInProcess Start(string dataDirectory, string? contentDirectory = null, SceneOptions? options = null, int seed = 1, DateTime? clockStart = null, TimeZoneInfo? timeZone = null, Action<EngineRuntime>? beforeScene = null)
    {
        // The game's run: what is logged while it starts reaches the problem sink.
        RunContext.Enter(new RunContext());
        var problems = new ProblemSink();
        Log.AddSink(problems);
        var wallClock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(DateTime.SpecifyKind(clockStart ?? new HeadlessOptions().ClockStart, DateTimeKind.Utc)));
        wallClock.SetLocalTimeZone(timeZone ?? HeadlessOptions.DefaultTimeZone);
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory, Seed = seed, WallClock = wallClock });
        var sceneOptions = (options ?? new SceneOptions { ContentDirectory = "" }) with { ContentDirectory = contentDirectory ?? ProofRun.ContentDirectory() };
        // Unless a test says otherwise, the game runs on a desktop with a session bus, a service manager and notify-send,
        // all recorded: nothing reaches this machine's desktop.
        sceneOptions = sceneOptions with
        {
            DesktopCommands = sceneOptions.DesktopCommands ?? Crease.Services.Notifications.RecordingCommandRunner.Desktop(),
            DesktopEnvironment = sceneOptions.DesktopEnvironment ?? DesktopSession,
        };
        beforeScene?.Invoke(host.Runtime);
        var scene = GameScene.Build(host.Runtime, sceneOptions);
        var game = new GameInProcess(host, scene) { WallClock = wallClock };
        Log.RemoveSink(problems);
        Log.AddSink(game.Problems);
        game.Problems.Take(problems);
        return game;
    }

    /// <summary>The environment of a desktop session: a session bus and nothing else.</summary>
    /// <remarks>Nothing listens at the bus's address, so no notification reaches this machine's desktop over it: the game
    /// falls back to the recorded <c>notify-send</c>.</remarks>
    public static string? DesktopSession(string name) => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/nonexistent/crease-test-session-bus" : null;

    /// <summary>The paper of the level now on screen, when it takes taps.</summary>
    public GameComponents.PaperView.PaperView? PlayingPaper
        => Scene.Paper.LevelGenerator.CurrentLevel?.SceneObject.GetComponentInChildren<GameComponents.PaperView.PaperView>() is { IsPlaying: true } paper ? paper : null;

    /// <summary>The one UI object shown now named <paramref name="name"/> (under an object named <paramref name="under"/> when given).</summary>
    public RectTransform Find(string name, string? under = null) => SceneQuery.Find(Host.Runtime, name, under);

    /// <summary>The label shown now with the text <paramref name="text"/>, or null.</summary>
    public Label? FindText(string text) => SceneQuery.FindText(Host.Runtime, text);

    /// <summary>Taps a screen point (from the bottom-left): press, a frame, release, a frame.</summary>
    public void Tap(Vector2 screenPoint) => Host.Tap(screenPoint);

    /// <summary>Taps the middle of <paramref name="widget"/>, where the player would.</summary>
    public void Click(RectTransform widget) => Tap(SceneQuery.Centre(widget));

    /// <summary>Taps the middle of the widget shown now named <paramref name="name"/>.</summary>
    public void Click(string name, string? under = null) => Click(Find(name, under));

    /// <summary>Taps the middle of the label shown now with the text <paramref name="text"/>.</summary>
    public void ClickText(string text)
        => Click((RectTransform)(FindText(text) ?? throw new InvalidOperationException($"No label reads '{text}'.")).Transform);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, when it does not within <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 600)
        => Assert.True(Host.StepUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");

    /// <summary>Runs frames, letting real time pass between them, until <paramref name="condition"/> holds: for work a pool thread finishes and hands back (a frame count is no bound there, headless frames take microseconds); fails the test after <paramref name="seconds"/> of real time.</summary>
    public void UntilHandedBack(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} did not happen within {seconds} s");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of frames.</summary>
    public void Wait(double seconds) => Host.StepSeconds(seconds);

    /// <summary>The screen point over a point of the current level's flat paper.</summary>
    public Vector2 PaperPoint(Vector2 local)
    {
        var paper = PlayingPaper ?? throw new InvalidOperationException("No level takes taps now.");
        var screen = Scene.Paper.MainCamera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(local, 0)));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Folds the current level in its solution's order, waiting for each fold; the level is then won.</summary>
    public void PlaySolution()
    {
        Until(() => PlayingPaper is not null, "the level taking taps", 300);
        // A level made outside a frame is framed by the camera in the next one: the taps aim at the paper as drawn.
        Host.Step(1);
        var paper = PlayingPaper!;
        var taps = paper.SceneObject.GetComponentInParent<GameComponents.LevelView.LevelInfo>()!.solutionTaps;
        foreach (var (tap, index) in taps.Select((t, i) => (t, i)))
        {
            var point = PaperPoint(tap);
            Tap(point);
            Until(() => paper.FoldCount > index || !paper.IsPlaying, $"fold {index + 1} of {taps.Length} (a tap at {point}, over {EventSystem.Current.Raycast(point)?.SceneObject.Name ?? "no UI"}, the paper {(paper.IsWaitingForTap ? "waiting for taps" : "busy")}, {Scene.Popups.GetShowingPopup.Count} popups showing)", 120);
            Wait(GameComponents.PaperView.PaperView.FoldDuration + 0.05);
        }
    }

    /// <summary>Number of scene objects in the hierarchy, templates included.</summary>
    public int SceneObjectCount()
    {
        var count = 0;
        var stack = new Stack<Transform>(Host.Runtime.RootTransforms);
        while (stack.Count > 0)
        {
            var transform = stack.Pop();
            count++;
            for (var i = 0; i < transform.ChildCount; i++)
                stack.Push(transform.GetChild(i));
        }
        return count;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Host.Dispose();
        Log.RemoveSink(Problems);
    }

    /// <summary>Keeps each distinct error line once and counts the warnings, so that a long run does not fill memory with its log.</summary>
    internal sealed class ProblemSink : ILogSink
    {
        private readonly List<string> _errors = [];
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
        private int _warnings;

        public IReadOnlyList<string> Errors
        {
            get
            {
                lock (_errors)
                    return [.. _errors];
            }
        }

        public int Warnings => Volatile.Read(ref _warnings);

        /// <summary>Error lines that tell of an exception: a hook, task or callback that threw.</summary>
        public IReadOnlyList<string> Exceptions => [.. Errors.Where(e => e.Contains("Exception", StringComparison.Ordinal))];

        public void Take(ProblemSink other)
        {
            lock (_errors)
                _errors.AddRange(other.Errors);
            Interlocked.Add(ref _warnings, other.Warnings);
        }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                Interlocked.Increment(ref _warnings);
            if (level != LogLevel.Error)
                return;
            lock (_errors)
            {
                if (_errors.Count < 1000 && _seen.Add(message))
                    _errors.Add(message);
            }
        }
    }
}
