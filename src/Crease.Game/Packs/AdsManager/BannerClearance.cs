namespace Packs.AdsManager;

/// <summary>Keeps a stretched UI rectangle (the popups' layer) clear of the banner: its edge at the banner's side follows the banner's room.</summary>
/// <remarks>
/// <see cref="bannerSpace"/> is the strip <see cref="BannerSizeViewUI"/> keeps as tall as the banner, at the top
/// or bottom of the same canvas; the rectangle this sits on gives up that much at the same edge, so what is
/// laid out inside it (a popup's buttons) never lies under the banner. Checked once a frame; while no banner
/// shows the rectangle covers the whole canvas.
/// </remarks>
public class BannerClearance : Component
{
    public RectTransform? bannerSpace;

    /// <summary>Whose banner it is: the room is given up only while the banner shows.</summary>
    public AdsManager? adsManager;

    private float _applied = float.NaN;

    protected override void Update()
    {
        var space = bannerSpace;
        if (space is null || !Exists(space.SceneObject) || Transform is not RectTransform rect)
            return;
        var height = !Exists(adsManager) || adsManager.BannerShowing ? space.Rect.Height : 0;
        if (height == _applied)
            return;
        _applied = height;
        var atTop = space.AnchorMin.Y >= 0.5f;
        if (atTop)
            rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, -height);
        else
            rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, height);
    }
}
