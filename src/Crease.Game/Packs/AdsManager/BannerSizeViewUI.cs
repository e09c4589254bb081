using System.Collections;
using Packs.InterfaceObject;

namespace Packs.AdsManager;

/// <summary>Keeps a UI rectangle as tall as the banner, in canvas units, and tells the scene when the banner starts or stops showing.</summary>
/// <remarks>
/// The rectangle takes whatever height the manager reports, shown or hidden: showing and hiding reach the
/// scene only through <see cref="onAdShowing"/> and <see cref="onAdHiding"/>. The height is applied when it
/// changes by a whole canvas unit or more (rounded, halves to even), and once more as soon as the banner first
/// has a height after the component is enabled.
/// </remarks>
public sealed class BannerSizeViewUI : Component
{
    public InterfaceObject<IAdsManager> adsManager = new();
    public RectTransform? bannerRect;
    public EditorEvent onAdShowing = new();
    public EditorEvent onAdHiding = new();

    private int _currentHeight;
    private IAdsManager? _subscribed;

    /// <summary>Sets the rectangle's height to the banner's, in canvas units, unless it rounds to the height applied last.</summary>
    public void UpdateView()
    {
        var height = PixelHeightToRectHeight(GetBannerHeight());
        var rounded = RoundHeight(height);
        if (rounded == _currentHeight)
            return;
        _currentHeight = rounded;
        bannerRect?.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>The banner's height in screen pixels; 0 without a manager.</summary>
    public float GetBannerHeight() => adsManager.Value?.GetBannerHeightInPixels() ?? 0f;

    /// <summary>The banner's height in units of the canvas this component sits in.</summary>
    public float GetBannerHeightInCanvas() => PixelHeightToRectHeight(GetBannerHeight());

    /// <summary>A height in screen pixels in units of the nearest canvas above (or on) this object; 0 without one.</summary>
    public float PixelHeightToRectHeight(float bannerPixelHeight)
    {
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is null)
            return 0f;
        return bannerPixelHeight / (float)Screen.Height * canvas.RectTransform.Rect.Height;
    }

    protected override void OnEnable()
    {
        _subscribed = adsManager.Value;
        if (_subscribed is not null)
            _subscribed.OnBannerShowingChanged += ValueOnOnBannerShowingChanged;
        ValueOnOnBannerShowingChanged(_subscribed?.BannerShowing ?? false);
        StartTask(IeUpdateFirstHeight());
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
            _subscribed.OnBannerShowingChanged -= ValueOnOnBannerShowingChanged;
        _subscribed = null;
    }

    protected override void OnRectTransformDimensionsChange() => UpdateView();

    private static int RoundHeight(float height) => (int)MathF.Round(height, MidpointRounding.ToEven);

    private void ValueOnOnBannerShowingChanged(bool showing)
    {
        Log.Info($"Banner Showing Changed: {showing}");
        UpdateView();
        if (showing)
            onAdShowing.Invoke();
        else
            onAdHiding.Invoke();
    }

    private IEnumerator IeUpdateFirstHeight()
    {
        _currentHeight = 0;
        // A wait for a condition, not a look every frame: a still window may then wait for input.
        bool HeightChanged() => RoundHeight(PixelHeightToRectHeight(GetBannerHeight())) != _currentHeight;
        if (!HeightChanged())
            yield return Wait.Until(HeightChanged);
        UpdateView();
    }
}
