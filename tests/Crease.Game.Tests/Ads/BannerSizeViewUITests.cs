/*
 * Checks that a strip on the game's canvas is kept as tall as the banner the ads manager reports
 * in pixels. Scene builds the canvas, the strip and the view, with a stub manager whose height and
 * visibility the tests set by hand. The view divides pixels by the canvas scale, follows changes
 * of height and window, and passes showing and hiding on as events. The host is 1080 x 1920, so
 * 162 pixels become 81 units unless a test resizes the window.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;

namespace Crease.Game.Tests.Ads;

using Packs.AdsManager;
using Packs.InterfaceObject;

/// <summary>The UI rectangle that keeps the banner's room on a canvas, in canvas units.</summary>
public sealed class BannerSizeViewUITests
{
    /// <summary>A canvas laid out for 540 x 960 with a bottom strip kept as tall as the banner; at 1080 x 1920 one canvas unit is two pixels.</summary>
    private static (BannerSizeViewUI View, RectTransform Strip, List<string> Events) Scene(StubBannerAds ads, bool withCanvas = true)
    {
        var root = RectTransform.NewObject("Game UI");
        if (withCanvas)
        {
            root.SceneObject.AddComponent<CanvasScaler>();
            root.SceneObject.AddComponent<Canvas>();
        }
        var strip = RectTransform.NewObject("Banner Space", root);
        // Both anchors lie on the bottom edge, so SizeDelta.Y is the height itself and a zero X
        // means the full canvas width. The pivot at the bottom makes the strip grow upwards.
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = Vector2.Zero;
        var events = new List<string>();
        // Manager and listeners are set in the configuring callback, so they are in place for the
        // view's first report, the "hiding" that a test expects before it has changed anything.
        var view = root.SceneObject.AddComponent<BannerSizeViewUI>(v =>
        {
            v.adsManager = new InterfaceObject<IAdsManager>(ads);
            v.bannerRect = strip;
            v.onAdShowing.AddListener(() => events.Add("showing"));
            v.onAdHiding.AddListener(() => events.Add("hiding"));
        });
        return (view, strip, events);
    }

    private static HeadlessHost Host() => new(new HeadlessOptions { Width = 1080, Height = 1920 });

    [Fact]
    public void The_rectangle_takes_the_banner_height_in_canvas_units_as_soon_as_there_is_one()
    {
        using var host = Host();
        var ads = SharedAsset.Create<StubBannerAds>("Ads");
        var (view, strip, _) = Scene(ads);
        host.Step(3);
        Assert.Equal(0f, strip.Rect.Height);

        // Only the reported height changes and frames pass; the test does not call UpdateView
        // itself, so the view has to pick the height up on its own.
        ads.HeightInPixels = 162;
        host.Step(2);

        Assert.Equal(81f, strip.Rect.Height, 3);
        Assert.Equal(81f, view.GetBannerHeightInCanvas(), 3);
        Assert.Equal(540f, strip.Rect.Width, 3);
    }

    /// <summary>
    /// Midpoints round to the even number, which is why 50.5 goes down to 50 but 51.5 goes up to
    /// 52. The rounded values only decide whether to resize; the height applied is the unrounded
    /// one.
    /// </summary>
    [Theory]
    [InlineData(99, 101, 49.5f)] // 49.5 and 50.5 units both round to 50: the rectangle stays
    [InlineData(99, 103, 51.5f)] // 50 to 52: resized to the exact height
    [InlineData(101, 97, 48.5f)] // 50 to 48
    public void A_change_that_rounds_to_the_same_whole_unit_keeps_the_rectangle_and_a_real_one_applies_the_exact_height(float firstPixels, float secondPixels, float expected)
    {
        using var host = Host();
        var ads = SharedAsset.Create<StubBannerAds>("Ads");
        ads.HeightInPixels = firstPixels;
        var (view, strip, _) = Scene(ads);
        host.Step(2);
        Assert.Equal(firstPixels / 2, strip.SizeDelta.Y, 3);

        ads.HeightInPixels = secondPixels;
        view.UpdateView();

        Assert.Equal(expected, strip.SizeDelta.Y, 3);
    }

    [Fact]
    public void Showing_and_hiding_reach_the_scene_as_events_while_the_room_keeps_the_reported_height()
    {
        using var host = Host();
        var ads = SharedAsset.Create<StubBannerAds>("Ads");
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            ads.HeightInPixels = 162;
            var (view, strip, events) = Scene(ads);
            host.Step(2);

            ads.SetShowing(true);
            ads.SetShowing(false);
            host.Step();
            // The first "hiding" is the state at the start, before any call to SetShowing. The
            // room stays at 81 units although the banner is hidden, because it follows the
            // reported height and not the visibility.
            Assert.Equal(["hiding", "showing", "hiding"], events);
            Assert.Equal(["Banner Showing Changed: False", "Banner Showing Changed: True", "Banner Showing Changed: False"], logs.Messages);
            Assert.Equal(81f, strip.Rect.Height, 3);

            // An inactive view gives up its subscription, so the next change adds no event and the
            // manager holds no reference to it through its subscribers.
            view.SceneObject.SetActive(false);
            ads.SetShowing(true);
            Assert.Equal(["hiding", "showing", "hiding"], events);
            Assert.Equal(0, ads.SubscriberCount);
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    [Fact]
    public void The_room_follows_the_canvas_when_the_window_changes_shape()
    {
        using var host = Host();
        var ads = SharedAsset.Create<StubBannerAds>("Ads");
        ads.HeightInPixels = 162;
        var (_, strip, _) = Scene(ads);
        host.Step(2);

        // The banner still reports 162 pixels, but at 540 x 960 the canvas scale falls from 2 to
        // 1, so the same height now takes 162 units instead of 81.
        host.Resize(540, 960);
        host.Step(2);

        Assert.Equal(162f, strip.Rect.Height, 3);
    }

    [Fact]
    public void Without_a_canvas_above_it_the_room_is_zero_tall()
    {
        using var host = Host();
        var ads = SharedAsset.Create<StubBannerAds>("Ads");
        ads.HeightInPixels = 162;
        var (view, strip, _) = Scene(ads, withCanvas: false);
        host.Step(2);

        // With no canvas there is no scale to divide by; the conversion answers zero, and the
        // strip keeps no room even though a height is reported.
        Assert.Equal(0f, view.PixelHeightToRectHeight(162));
        Assert.Equal(0f, strip.SizeDelta.Y);
    }
}
