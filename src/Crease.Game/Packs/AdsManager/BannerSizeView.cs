using System.Collections;
using System.Numerics;
using Packs.InterfaceObject;

namespace Packs.AdsManager;

/// <summary>Keeps a world-space placeholder at the banner's top edge, so world content can stay clear of the banner.</summary>
/// <remarks>For an orthographic camera whose view the banner covers from the bottom edge.</remarks>
public sealed class BannerSizeView : Component
{
    private const float HeightTolerancePixels = 1.0f;
    private const float PollSeconds = 1.0f;

    public InterfaceObject<IAdsManager> adsManager = new();
    public Transform? bannerPlaceHolder;

    private Camera? _cam;

    /// <summary>Places the placeholder for <paramref name="cam"/> now, then again once the banner's height settles.</summary>
    public void Setup(Camera cam)
    {
        _cam = cam;
        UpdateView(cam);
        StartTask(IeUpdateView());
    }

    /// <summary>Places the placeholder for the camera given to <see cref="Setup"/>.</summary>
    public void RefreshView()
    {
        if (_cam is null)
        {
            Log.Warning("Cannot Find Camera To Update View");
            return;
        }
        UpdateView(_cam);
    }

    /// <summary>Moves the placeholder to the bottom edge of <paramref name="cam"/>'s view, raised by the banner's height.</summary>
    public void UpdateView(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var p = cam.Transform.Position;
        var h = cam.OrthographicSize;
        var w = ScreenDistanceToWorldDistance(cam, GetBannerHeight());
        if (bannerPlaceHolder is not null)
            bannerPlaceHolder.Position = new Vector3(p.X, p.Y - h + w, 0);
    }

    /// <summary>The banner's height in screen pixels; 0 without a manager.</summary>
    public float GetBannerHeight() => adsManager.Value?.GetBannerHeightInPixels() ?? 0f;

    /// <summary>The world height of a vertical screen distance, seen through <paramref name="cam"/>.</summary>
    public static float ScreenDistanceToWorldDistance(Camera cam, float screenDistance)
    {
        ArgumentNullException.ThrowIfNull(cam);
        return cam.ScreenToWorldPoint(new Vector3(0, screenDistance, 0)).Y - cam.ScreenToWorldPoint(Vector3.Zero).Y;
    }

    private IEnumerator IeUpdateView()
    {
        var oldHeight = GetBannerHeight();
        var poll = Wait.Seconds(PollSeconds);
        while (true)
        {
            var height = GetBannerHeight();
            if (MathF.Abs(height - oldHeight) > HeightTolerancePixels)
            {
                oldHeight = height;
                RefreshView();
                if (height > HeightTolerancePixels)
                    yield break;
            }
            yield return poll;
        }
    }
}
