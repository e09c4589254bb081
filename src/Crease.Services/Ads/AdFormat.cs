namespace Crease.Services.Ads;

/// <summary>The advertisement formats the network serves.</summary>
public enum AdFormat
{
    /// <summary>A strip anchored to an edge of the screen.</summary>
    Banner,

    /// <summary>A full-screen card with a close button that appears after a few seconds.</summary>
    Interstitial,

    /// <summary>A full-screen card that grants a reward when watched to its end.</summary>
    Rewarded,

    /// <summary>A full-screen card shown between screens that also grants a reward.</summary>
    RewardedInterstitial,

    /// <summary>A full-screen card shown when the player comes back to the app.</summary>
    AppOpen,
}
