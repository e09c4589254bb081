using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Ads;

namespace Crease.Game.Tests.AdsManagerTests;

using Packs.AdsManager;

/// <summary>A headless run with an ads manager on the scripted fake network, and the log in memory.</summary>
internal sealed class FakeAdsRig : IDisposable
{
    public FakeAdsRig(Action<AdsManager>? configure = null, double step = 1.0 / 60.0)
    {
        WallClock.SetLocalTimeZone(HeadlessOptions.DefaultTimeZone);
        Host = new HeadlessHost(new HeadlessOptions { Step = step, WallClock = WallClock });
        Log.AddSink(Logs);
        Manager = SharedAsset.Create<AdsManager>("Ads Manager", m =>
        {
            m.network = Network;
            m.bannerPosition = AdPosition.Bottom;
            m.androidBannerId = "banner-unit";
            m.androidInterstitialId = "interstitial-unit";
            m.androidRewardId = "rewarded-unit";
            m.androidRewardInterstitialId = "rewarded-interstitial-unit";
            m.androidAppOpenAdId = "app-open-unit";
            configure?.Invoke(m);
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>The wall clock the run starts from; a test jumps the date by advancing it.</summary>
    public Microsoft.Extensions.Time.Testing.FakeTimeProvider WallClock { get; } = new(new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero));

    public FakeAdNetwork Network { get; } = new();

    public AdsManager Manager { get; }

    public MemoryLogSink Logs { get; } = new();

    public FakeBannerView Banner => Network.Banners[^1];

    public FakeInterstitialAd Interstitial => Network.Interstitials[^1];

    public FakeRewardedAd Rewarded => Network.Rewardeds[^1];

    /// <summary>Init, then the time it takes for the queue to create every format (banner, interstitial, rewarded, rewarded interstitial).</summary>
    public FakeAdsRig Started()
    {
        Manager.Init();
        Seconds(4.1);
        return this;
    }

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>One frame: what the fake raised on this thread is handled by the next frame.</summary>
    public void Frame() => Host.Step();

    /// <summary>Steps until a call starting with <paramref name="prefix"/> comes after <paramref name="known"/> of them; the seconds waited.</summary>
    public double SecondsUntilCall(string prefix, int known, double limit = 60)
    {
        var start = Time.GameTime;
        Assert.True(Host.StepUntil(() => Network.CallsStartingWith(prefix).Count > known, (int)(limit * 60)), $"no new '{prefix}' within {limit} s");
        return Network.CallsStartingWith(prefix)[known].GameTime - start;
    }

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Host.Dispose();
    }
}
