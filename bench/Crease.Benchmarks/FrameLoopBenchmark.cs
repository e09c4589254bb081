using System.Collections;
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;

namespace Crease.Benchmarks;

/// <summary>One frame of the engine's loop with many components, each with an Update and a running frame task.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Root");
        for (var i = 0; i < Components; i++)
        {
            var obj = new SceneObject($"Ticker {i}");
            obj.Transform.SetParent(root.Transform);
            obj.AddComponent<Ticker>();
        }
        _host.Step(10); // past Start and the first task steps
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>Counts frames in Update and in a task that waits a frame at a time.</summary>
    public sealed class Ticker : Component
    {
        private int _updates;
        private int _steps;

        public int Total => _updates + _steps;

        protected override void Start() => StartTask(IeTick());

        protected override void Update() => _updates++;

        private IEnumerator IeTick()
        {
            while (true)
            {
                _steps++;
                yield return null;
            }
        }
    }
}
