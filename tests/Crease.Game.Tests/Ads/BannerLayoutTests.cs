/*
 * Checks where a banner strip is placed inside an area and how tall an adaptive banner is for a
 * given width. Coordinates start at the lower-left corner, so a top strip has the larger y.
 */
using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

public sealed class BannerLayoutTests
{
    /// <summary>
    /// The free room is 540 - 400 = 140 across and 960 - 80 = 880 up; centring takes half of it, 70
    /// and 440.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 70, 880)]
    [InlineData(AdPosition.Bottom, 70, 0)]
    [InlineData(AdPosition.TopLeft, 0, 880)]
    [InlineData(AdPosition.TopRight, 140, 880)]
    [InlineData(AdPosition.BottomLeft, 0, 0)]
    [InlineData(AdPosition.BottomRight, 140, 0)]
    [InlineData(AdPosition.Center, 70, 440)]
    public void A_strip_is_anchored_at_its_position(AdPosition position, float x, float y)
    {
        var rect = BannerLayout.Place(position, new AdSize(400, 80), new Rect(0, 0, 540, 960));

        Assert.Equal(new Rect(x, y, 400, 80), rect);
    }

    [Fact]
    public void A_strip_stays_inside_the_safe_area()
    {
        // The strip is wider than the area, so it is cut to 500 and starts at the area's own
        // corner.
        var rect = BannerLayout.Place(AdPosition.Bottom, new AdSize(540, 81), new Rect(20, 30, 500, 900));

        Assert.Equal(new Rect(20, 30, 500, 81), rect);
    }

    /// <summary>
    /// The portrait cases fit 15 percent of the width held between 50 and 90: 540 gives 81, 200
    /// gives 30 and is raised to 50, 1080 gives 162 and is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 540, 81)]
    [InlineData(ScreenOrientation.Portrait, 200, 50)]
    [InlineData(ScreenOrientation.Portrait, 1080, 90)]
    [InlineData(ScreenOrientation.Landscape, 960, 58)]
    public void The_anchored_banner_height_follows_the_width_within_its_bounds(ScreenOrientation orientation, int width, int height)
    {
        Assert.Equal(new AdSize(width, height), AdSize.AnchoredAdaptive(orientation, width));
    }
}
