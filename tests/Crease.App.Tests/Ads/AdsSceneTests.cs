/*
 * Runs the ads area on a headless host and checks when banners and interstitials appear and where
 * the banner strip lies. Each test builds a Rig, which sets up the host, the saved launch number
 * and the ads area, then raises the Startup and GameWin events by hand. Until moves the run's
 * clock forward frame by frame, and the results are read from the presenter, the controller and
 * the captured log.
 */
using System.Numerics;
using Crease.App.Scene;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.DataManager;
using Crease.Services.Ads;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Tests.Ads;

/// <summary>The ads area of the scene, on the house network and the drawn presenter, as a player's launches meet them.</summary>
public sealed class AdsSceneTests
{
    /// <summary>
    /// A fill rate of 1 and a failure rate of 0 leave no load to chance, so the tests can wait for
    /// fixed times.
    /// </summary>
    private static readonly AdsSettings _settings = new() { FillRate = 1, FailureRate = 0, LoadSeconds = 1, InitializeSeconds = 0.5, CloseButtonSeconds = 3, RewardedSeconds = 6 };

    private sealed class Rig : IDisposable
    {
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
            // The launch number is in place before the ads area is built, since the area is handed
            // this object.
            sessionIndex.Value = session;
            Ads = AdsScene.Build(settings ?? _settings, sessionIndex, Startup, deltaTimeShowAds: deltaTimeShowAds);
            Ads.BindGameWin(GameWin);
        }

        public HeadlessHost Host { get; }

        public MemoryLogSink Logs { get; } = new();

        public EditorEvent Startup { get; } = new();

        public EditorEvent<int> GameWin { get; } = new();

        public AdsArea Ads { get; }

        public CanvasAdPresenter Presenter => (CanvasAdPresenter)Ads.Presenter;

        /// <summary>Runs until <paramref name="realTime"/> seconds since the start; the network's timers run on the run's clock, and its thread catches up after each frame.</summary>
        public void Until(double realTime)
        {
            // The time is absolute: Until(90.5) after Until(6) runs only the 84.5 seconds between.
            // Waiting for the network after each step keeps its events from falling behind the
            // frames.
            while (Time.RealTime < realTime)
            {
                Host.Step();
                Assert.True(Ads.Network.WaitForIdle(), "the ad event thread did not catch up");
            }
        }

        public void Dispose()
        {
            // The sink was added to the shared Log, so without this it would go on receiving
            // entries from later tests.
            Log.RemoveSink(Logs);
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void From_the_second_launch_on_the_banner_shows_and_a_won_level_brings_an_interstitial_once_the_interval_has_passed(int session, bool ads)
    {
        using var rig = new Rig(session);
        rig.Startup.Invoke();
        rig.Until(6);
        Assert.Equal(ads, rig.Presenter.BannerVisible);
        // An interstitial is loaded on the first launch too, so its absence below cannot come from
        // a missing ad.
        Assert.True(rig.Ads.Manager.InterstitialReady());

        // At 6 seconds the 90-second interval has not passed, so this win brings nothing on either
        // launch.
        rig.GameWin.Invoke(3);
        Assert.Null(rig.Presenter.ShowingFormat);

        rig.Until(90.5);
        rig.GameWin.Invoke(4);
        Assert.Equal(ads ? AdFormat.Interstitial : null, rig.Presenter.ShowingFormat);
    }

    /// <summary>
    /// 30 and NaN are replaced by 90 with a warning; 90 itself and the longer 150 are kept
    /// silently.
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
        var popups = RectTransform.NewObject("Popups", canvas);
        var space = AdsScene.AddBannerSpace(canvas, popups, rig.Ads.Manager);
        var button = RectTransform.NewObject("Shop Button", space.Clear);
        // The pivot lies on the edge facing the strip: the button's top for a banner above, its
        // bottom for one below.
        button.Pivot = new Vector2(0.5f, position == AdPosition.Top ? 1 : 0);
        button.SizeDelta = new Vector2(120, 60);

        rig.Startup.Invoke();
        // Starting takes 0.5 seconds and loading 1, so the banner has time to appear within 4.
        rig.Until(4);

        var strip = ScreenRectOf(rig.Presenter.BannerStrip!);
        var buttonRect = ScreenRectOf(button);
        Assert.True(strip.Height > 50, $"the strip is {strip.Height} pixels tall");
        if (position == AdPosition.Top)
            Assert.Equal(strip.YMin, buttonRect.YMax, 2);
        else
            Assert.Equal(strip.YMax, buttonRect.YMin, 2);
    }

    private static Rect ScreenRectOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, taken as the minimum and maximum, which holds
        // for an unrotated rectangle.
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
