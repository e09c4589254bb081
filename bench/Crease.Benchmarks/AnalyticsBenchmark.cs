using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Analytics;
using Packs.Analytics;

namespace Crease.Benchmarks;

/// <summary>One analytics event from the game's controller to the JSON-lines file: the log line, the JSON line, and its share of the batched writes and file rotations.</summary>
[MemoryDiagnoser]
public class AnalyticsBenchmark
{
    private HeadlessHost _host = null!;
    private JsonLinesAnalytics _sink = null!;
    private AnalyticController _controller = null!;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.App.IsDevelopmentBuild = false;
        _sink = new JsonLinesAnalytics(new AnalyticsSettings());
        _controller = SharedAsset.Create<AnalyticController>("AnalyticController", c => c.analytics = _sink);
        _controller.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sink.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void PassedLevel() => _controller.LogPassedLevel(_level++ & 1023);

    [Benchmark]
    public void EventWithParameters() => _controller.LogEvent("level_start", [("level", _level++ & 1023), ("folds", 7)]);
}
