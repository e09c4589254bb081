using BenchmarkDotNet.Attributes;
using Crease.Engine.Headless;
using Crease.Services.Ads;

namespace Crease.Benchmarks;

/// <summary>One headless frame with the drawn house ads on screen: what a running card or the banner strip adds to the engine's frame.</summary>
[MemoryDiagnoser]
public class HouseAdBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>What is on screen.</summary>
    public enum OnScreen
    {
        Nothing,
        Banner,
        RewardedCard,
    }

    [Params(OnScreen.Nothing, OnScreen.Banner, OnScreen.RewardedCard)]
    public OnScreen Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // A card that runs for the whole measurement and never reaches its end.
        var presenter = new CanvasAdPresenter(new AdsSettings { CloseButtonSeconds = 1, RewardedSeconds = 1e9 });
        if (Shown == OnScreen.Banner)
            presenter.ShowBanner(new object(), AdPosition.Bottom, new AdSize(540, 81), static () => { });
        if (Shown == OnScreen.RewardedCard)
            presenter.ShowFullScreen(AdFormat.Rewarded, static () => { }, static () => { });
        _host.Step(90); // past the close button's arrival
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
