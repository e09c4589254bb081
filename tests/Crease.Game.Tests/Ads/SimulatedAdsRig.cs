using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

/// <summary>A headless run with the house ad network on the run's clock: each frame fires the network's timers, then the event thread catches up.</summary>
internal sealed class SimulatedAdsRig : IDisposable
{
    public SimulatedAdsRig(AdsSettings? settings = null, double watchSeconds = 5)
    {
        Host = new HeadlessHost();
        Log.AddSink(Logs);
        Presenter = new HeadlessAdPresenter { WatchSeconds = watchSeconds };
        Network = new SimulatedAdNetwork(settings ?? Reliable, Presenter, random: new System.Random(7));
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Settings under which every load fills after one second.</summary>
    public static AdsSettings Reliable { get; } = new() { FillRate = 1, FailureRate = 0, LoadSeconds = 1, InitializeSeconds = 0.5 };

    public HeadlessHost Host { get; }

    public HeadlessAdPresenter Presenter { get; }

    public SimulatedAdNetwork Network { get; }

    public MemoryLogSink Logs { get; } = new();

    public int MainThreadId { get; }

    public void Seconds(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Ceiling(seconds / Host.Options.Step - 1e-9));
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Assert.True(Network.WaitForIdle(), "the ad event thread did not catch up");
        }
    }

    public void Dispose()
    {
        Network.Dispose();
        Log.RemoveSink(Logs);
        Host.Dispose();
    }
}
