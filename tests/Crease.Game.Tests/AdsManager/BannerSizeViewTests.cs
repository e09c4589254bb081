/*
 * Checks the view that keeps a placeholder just above the banner. It turns the banner's height
 * from pixels into world units through the camera and adds that to the bottom edge of the camera's
 * view. After Setup it polls the height, because a banner may get its real size later, and it
 * stops once a real height has been applied.
 */
using System.Numerics;
using Crease.Engine;

namespace Crease.Game.Tests.AdsManagerTests;

using Packs.AdsManager;
using Packs.InterfaceObject;

public sealed class BannerSizeViewTests
{
    /// <summary>At 540 x 960 an orthographic size of 4.8 makes 100 screen pixels one world unit.</summary>
    private static (BannerSizeView View, Transform Placeholder, Camera Camera) Scene(FakeAdsRig rig)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 4.8f;
        });
        camera.Transform.Position = new Vector3(2, 1, -10);
        var placeholder = new SceneObject("Banner Placeholder").Transform;
        var view = new SceneObject("Banner Size View").AddComponent<BannerSizeView>(v =>
        {
            v.adsManager = new InterfaceObject<IAdsManager>(rig.Manager);
            v.bannerPlaceHolder = placeholder;
        });
        return (view, placeholder, camera);
    }

    [Fact]
    public void Setup_puts_the_placeholder_at_the_bottom_of_the_view_raised_by_the_banner_height()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Banner.HeightInPixels = 80;
        var (view, placeholder, camera) = Scene(rig);

        view.Setup(camera);

        Assert.Equal(0.8f, BannerSizeView.ScreenDistanceToWorldDistance(camera, 80), 4);
        Assert.Equal(2f, placeholder.Position.X, 4);
        // The camera's Y of 1 less 4.8 gives the bottom at -3.8, and 80 pixels raise it by 0.8 to
        // -3.0.
        Assert.Equal(1 - 4.8f + 0.8f, placeholder.Position.Y, 4);
        Assert.Equal(0f, placeholder.Position.Z);
    }

    [Fact]
    public void Polling_ignores_a_one_pixel_change_refreshes_on_small_heights_and_stops_after_a_real_one()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Banner.HeightInPixels = 3;
        var (view, placeholder, camera) = Scene(rig);
        view.Setup(camera);
        var bottom = 1 - 4.8f;
        Assert.Equal(bottom + 0.03f, placeholder.Position.Y, 4);

        // From 3 to 0.5 is a change of more than one pixel, so the view refreshes, but so small a
        // height does not end the polling.
        rig.Banner.HeightInPixels = 0.5f;
        rig.Seconds(1.1);
        Assert.Equal(bottom + 0.005f, placeholder.Position.Y, 4);

        // The change is exactly one pixel and is ignored, so the position still matches 0.5.
        rig.Banner.HeightInPixels = 1.5f;
        rig.Seconds(1);
        Assert.Equal(bottom + 0.005f, placeholder.Position.Y, 4);

        rig.Banner.HeightInPixels = 90;
        rig.Seconds(1);
        Assert.Equal(bottom + 0.9f, placeholder.Position.Y, 4);

        // The 90 pixels ended the polling, so this height has no effect even after three seconds.
        rig.Banner.HeightInPixels = 50;
        rig.Seconds(3);
        Assert.Equal(bottom + 0.9f, placeholder.Position.Y, 4);
    }

    [Fact]
    public void Refreshing_before_setup_only_warns()
    {
        using var rig = new FakeAdsRig();
        var (view, placeholder, _) = Scene(rig);
        placeholder.Position = new Vector3(7, 7, 7);

        view.RefreshView();

        Assert.Equal(new Vector3(7, 7, 7), placeholder.Position);
        Assert.Contains((LogLevel.Warning, "Cannot Find Camera To Update View"), rig.Logs.Entries);
        // Init was not called, so there is no banner and its height is 0.
        Assert.Equal(0f, view.GetBannerHeight());
    }
}
