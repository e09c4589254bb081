/*
 * Checks how the manager retries failed banner, interstitial and rewarded loads. A failure starts
 * a wait that doubles from 4 s up to 32 s, and then the new request goes through a queue that
 * starts at most one load per second. The tests raise failures on the newest fake ad and read the
 * game time of the network's recorded calls, so a measured wait is the retry wait plus up to a
 * second in the queue.
 */
namespace Crease.Game.Tests.AdsManagerTests;

public sealed class AdsManagerReloadTests
{
    /// <summary>How each retried format is created anew, failed and loaded through the fake.</summary>
    public static TheoryData<string> Formats => new() { "Banner", "Interstitial", "Rewarded" };

    private static string CreateCall(string format) => format switch
    {
        "Banner" => "CreateBannerView",
        "Interstitial" => "CreateInterstitial",
        _ => "CreateRewarded",
    };

    private static void Fail(FakeAdsRig rig, string format)
    {
        switch (format)
        {
            case "Banner": rig.Banner.RaiseFailedToLoad(); break;
            case "Interstitial": rig.Interstitial.RaiseFailedToLoad(); break;
            default: rig.Rewarded.RaiseFailedToLoad(); break;
        }
    }

    private static void Load(FakeAdsRig rig, string format)
    {
        switch (format)
        {
            case "Banner": rig.Banner.RaiseLoaded(); break;
            case "Interstitial": rig.Interstitial.RaiseLoaded(); break;
            default: rig.Rewarded.RaiseLoaded(); break;
        }
    }

    /// <summary>
    /// Five failures in a row walk through 4, 8, 16, 32 and 32 s. The load that follows resets the
    /// wait, so the sixth failure gives 4 s again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Failed_loads_wait_4_8_16_32_and_32_seconds_and_a_load_brings_the_wait_back_to_4(string format)
    {
        using var rig = new FakeAdsRig().Started();
        var create = CreateCall(format);
        var waits = new List<double>();
        foreach (var _ in Enumerable.Range(0, 5))
        {
            // The count is read before the failure, so it is also the index of the retry's call in
            // the recorded list.
            var known = rig.Network.CallsStartingWith(create).Count;
            Fail(rig, format);
            waits.Add(rig.SecondsUntilCall(create, known));
        }
        Load(rig, format);
        // The frame lets the manager handle the load and reset its wait before the next failure is
        // raised.
        rig.Frame();
        var count = rig.Network.CallsStartingWith(create).Count;
        Fail(rig, format);
        waits.Add(rig.SecondsUntilCall(create, count));

        double[] expected = [4, 8, 16, 32, 32, 4];
        // The extra 1.05 s allows for the queue's one-second spacing and a few frames: a wait of 8
        // s may measure anything up to 9.05 s.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(waits[i], expected[i] - 0.001, expected[i] + 1.05);
        Assert.DoesNotContain(rig.Logs.Messages, m => m.Contains("fail", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_new_banner_or_interstitial_replaces_and_destroys_the_old_one()
    {
        using var rig = new FakeAdsRig().Started();
        var firstBanner = rig.Banner;
        var firstInterstitial = rig.Interstitial;
        firstBanner.RaiseFailedToLoad();
        firstInterstitial.RaiseFailedToLoad();
        // Six seconds hold the first wait of 4 s and the queue spacing between the two new
        // requests.
        rig.Seconds(6);

        Assert.Equal(2, rig.Network.Banners.Count);
        Assert.Equal(2, rig.Network.Interstitials.Count);
        Assert.True(firstBanner.Destroyed && firstInterstitial.Destroyed);
        Assert.Equal(1, rig.Banner.LoadCount);
    }

    [Fact]
    public void Failures_in_a_burst_still_start_at_most_one_load_per_second()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Banner.RaiseFailedToLoad();
        rig.Interstitial.RaiseFailedToLoad();
        rig.Rewarded.RaiseFailedToLoad();
        rig.Seconds(8);

        // The first three Create calls belong to the start and are skipped; the rewarded
        // interstitial is recorded as a Load call and so does not count here.
        var reloads = rig.Network.Calls.Where(c => c.What.StartsWith("Create", StringComparison.Ordinal)).Skip(3).Select(c => c.GameTime).ToArray();
        Assert.Equal(3, reloads.Length);
        Assert.All(reloads.Zip(reloads.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.99, 1.02));
    }
}
