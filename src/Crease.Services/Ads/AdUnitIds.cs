namespace Crease.Services.Ads;

/// <summary>The ad unit id of each format that the house network serves.</summary>
public sealed record AdUnitIds
{
    /// <summary>The banner unit.</summary>
    public string Banner { get; init; } = "house-banner";

    /// <summary>The interstitial unit.</summary>
    public string Interstitial { get; init; } = "house-interstitial";

    /// <summary>The rewarded unit.</summary>
    public string Rewarded { get; init; } = "house-rewarded";

    /// <summary>The rewarded interstitial unit.</summary>
    public string RewardedInterstitial { get; init; } = "house-rewarded-interstitial";

    /// <summary>The app-open unit.</summary>
    public string AppOpen { get; init; } = "house-app-open";

    /// <summary>The unit id of <paramref name="format"/>.</summary>
    public string For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        _ => AppOpen,
    };
}
