using Crease.App.Scene;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Reliability;

namespace Crease.App.Tests.Reliability;

/// <summary>The whole game scene in a headless host of this process: the same build as the app's, without a window or a process start.</summary>
internal sealed class GameInProcess : IDisposable
{
    private GameInProcess(HeadlessHost host, BuiltScene scene)
    {
        Host = host;
        Scene = scene;
    }

    public HeadlessHost Host { get; }

    public BuiltScene Scene { get; }

    public ProblemSink Problems { get; } = new();

    /// <summary>Builds the game over <paramref name="dataDirectory"/> with the content of <paramref name="contentDirectory"/> (the repository's when null).</summary>
    public static GameInProcess Start(string dataDirectory, string? contentDirectory = null, SceneOptions? options = null, int seed = 1)
    {
        var problems = new ProblemSink();
        Log.AddSink(problems);
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory, Seed = seed });
        var sceneOptions = (options ?? new SceneOptions { ContentDirectory = "" }) with { ContentDirectory = contentDirectory ?? ProofRun.ContentDirectory() };
        var scene = GameScene.Build(host.Runtime, sceneOptions);
        var game = new GameInProcess(host, scene);
        Log.RemoveSink(problems);
        Log.AddSink(game.Problems);
        game.Problems.Take(problems);
        return game;
    }

    /// <summary>The paper of the level now on screen, when it takes taps.</summary>
    public GameComponents.PaperView.PaperView? PlayingPaper
        => Scene.Paper.LevelGenerator.CurrentLevel?.SceneObject.GetComponentInChildren<GameComponents.PaperView.PaperView>() is { IsPlaying: true } paper ? paper : null;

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
