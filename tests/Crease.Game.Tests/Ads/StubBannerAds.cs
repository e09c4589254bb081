using Crease.Engine;

namespace Crease.Game.Tests.Ads;

using Packs.AdsManager;

/// <summary>An ads manager reduced to its banner: a height and a showing flag that the test sets, and the event raised when asked.</summary>
public sealed class StubBannerAds : SharedAsset, IAdsManager
{
    public event Action<bool>? OnBannerShowingChanged;

    public bool BannerShowing { get; private set; }

    public float HeightInPixels { get; set; }

    public int SubscriberCount => OnBannerShowingChanged?.GetInvocationList().Length ?? 0;

    public float GetBannerHeightInPixels() => HeightInPixels;

    public void SetShowing(bool showing)
    {
        BannerShowing = showing;
        OnBannerShowingChanged?.Invoke(showing);
    }
}
