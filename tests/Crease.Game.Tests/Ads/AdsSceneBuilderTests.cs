/*
 * Runs the ads of a built scene through a launch with a chosen session number and checks the
 * banner, the interstitials and the room left for the game UI. Rig owns the host, the log sink and
 * the two events the scene reacts to. A test invokes Startup, lets time pass with Until, may
 * invoke GameWin, and then reads the presenter. The network raises its events on a thread of its
 * own, so Until waits for that thread after every frame to keep results repeatable.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.DataManager;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

using Packs.AdsManager;
using Packs.DataManager;
using Packs.InterfaceObject;

/// <summary>The ads wired into a scene by the builder, on the house network and the drawn presenter, as a player's launches meet them.</summary>
public sealed class AdsSceneBuilderTests
{
    private static readonly AdsSettings _settings = SimulatedAdsRig.Reliable with { CloseButtonSeconds = 3, RewardedSeconds = 6 };

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The property initialisers have already run, so the sink and both events exist here. The
        /// sink is added before the scene is built, because the warning about too short an interval
        /// comes during this set-up and a test looks for it.
        /// </summary>
        public Rig(int session, AdsSettings? settings = null, int width = 540, int height = 960, float deltaTimeShowAds = 90)
        {
            Host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
            Log.AddSink(Logs);
            var storage = SharedAsset.Create<RecordingStorage>("Storage");
            var sessionIndex = SharedAsset.Create<SavedDataIntObject>("Session Index", s =>
            {
                s.sourceData = new InterfaceObject<IDataStorage>(storage);
                s.dataKey = "SessionIndex";
            });
            sessionIndex.Value = session;
            Ads = AdsSceneBuilder.Build(settings ?? _settings, sessionIndex, Startup, deltaTimeShowAds: deltaTimeShowAds);
            Ads.BindGameWin(GameWin);
        }

        public HeadlessHost Host { get; }

        public MemoryLogSink Logs { get; } = new();

        public EditorEvent Startup { get; } = new();

        public EditorEvent<int> GameWin { get; } = new();

        public AdsScene Ads { get; }

        public CanvasAdPresenter Presenter => (CanvasAdPresenter)Ads.Presenter;

        /// <summary>Runs until <paramref name="realTime"/> seconds since the start; the network's timers run on the run's clock, and its thread catches up after each frame.</summary>
        public void Until(double realTime)
        {
            // Stops at the first frame at or past the given time, and runs no frame if that time
            // has already passed. Times count from the start of the run, not from the previous
            // call.
            while (Time.RealTime < realTime)
            {
                Host.Step();
                Assert.True(Ads.Network.WaitForIdle(), "the ad event thread did not catch up");
            }
        }

        public void Dispose()
        {
            // The log is shared by whatever runs in the process, so a sink left behind would go on
            // collecting messages after this rig is gone.
            Log.RemoveSink(Logs);
            Host.Dispose();
        }
    }

    /// <summary>
    /// The interstitial is loaded in both launches, so in session 1 it is held back by the session
    /// rule and not for want of an ad. The win at 6 seconds comes too early even in session 2; the
    /// one at 90.5 is just past the 90-second interval.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void From_the_second_launch_on_the_banner_shows_and_a_won_level_brings_an_interstitial_once_the_interval_has_passed(int session, bool ads)
    {
        using var rig = new Rig(session);
        rig.Startup.Invoke();
        rig.Until(6);
        Assert.Equal(ads, rig.Presenter.BannerVisible);
        Assert.True(rig.Ads.Manager.InterstitialReady());

        rig.GameWin.Invoke(3);
        Assert.Null(rig.Presenter.ShowingFormat);

        rig.Until(90.5);
        rig.GameWin.Invoke(4);
        Assert.Equal(ads ? AdFormat.Interstitial : null, rig.Presenter.ShowingFormat);
    }

    /// <summary>
    /// Ninety itself is allowed without a warning. NaN needs its own case because it compares false
    /// with any number, so a plain "less than 90" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(30f, 90f, true)]
    [InlineData(float.NaN, 90f, true)]
    [InlineData(90f, 90f, false)]
    [InlineData(150f, 150f, false)]
    public void Interstitials_are_never_set_closer_together_than_ninety_seconds(float asked, float used, bool warned)
    {
        using var rig = new Rig(2, deltaTimeShowAds: asked);

        Assert.Equal(used, rig.Ads.Controller.deltaTimeShowAds);
        Assert.Equal(warned, rig.Logs.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("between interstitials", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(540, 960, AdPosition.Bottom)]
    [InlineData(1280, 720, AdPosition.Top)]
    public void The_game_UI_placed_clear_of_the_banner_ends_exactly_at_the_strip(int width, int height, AdPosition position)
    {
        using var rig = new Rig(2, _settings with { BannerPosition = position }, width, height);
        var canvas = RectTransform.NewObject("Game UI");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        canvas.SceneObject.AddComponent<Canvas>();
        var space = AdsSceneBuilder.AddBannerSpace(canvas, rig.Ads.Manager);
        var button = RectTransform.NewObject("Shop Button", space.Clear);
        // The pivot lies on the edge facing the strip, so the button extends away from the banner:
        // down from a top strip, up from a bottom one.
        button.Pivot = new Vector2(0.5f, position == AdPosition.Top ? 1 : 0);
        button.SizeDelta = new Vector2(120, 60);

        rig.Startup.Invoke();
        rig.Until(4);

        var strip = CanvasAdPresenterTests.ScreenRectOf(rig.Presenter.BannerStrip!);
        var buttonRect = CanvasAdPresenterTests.ScreenRectOf(button);
        // Guards the edge comparison below, which would say little about a strip that had no
        // height.
        Assert.True(strip.Height > 50, $"the strip is {strip.Height} pixels tall");
        if (position == AdPosition.Top)
            Assert.Equal(strip.YMin, buttonRect.YMax, 2);
        else
            Assert.Equal(strip.YMax, buttonRect.YMin, 2);
    }
}
