namespace Crease.Services.Ads;

/// <summary>Puts the house ads on screen: full-screen cards and the banner strip.</summary>
/// <remarks>
/// The network calls it on the main thread. A presenter reports back through the callbacks it was given,
/// from any thread: at most once each, and "watched to the end" before "closed".
/// </remarks>
public interface IAdPresenter
{
    /// <summary>Puts a full-screen card on screen; false, and no callback, when another card is already there.</summary>
    /// <param name="format">The kind of card: an interstitial shows its close button after a few seconds, a rewarded card counts down to its reward.</param>
    /// <param name="onWatchedToEnd">The player stayed until the card's end (for a rewarded card: the reward is earned).</param>
    /// <param name="onClosed">The card left the screen.</param>
    bool ShowFullScreen(AdFormat format, Action onWatchedToEnd, Action onClosed);

    /// <summary>Shows the banner strip of <paramref name="owner"/>, replacing any strip shown before.</summary>
    /// <param name="owner">The banner view the strip belongs to.</param>
    /// <param name="position">Where it is anchored.</param>
    /// <param name="size">Its size in screen pixels.</param>
    /// <param name="onClicked">The player tapped the strip.</param>
    void ShowBanner(object owner, AdPosition position, AdSize size, Action onClicked);

    /// <summary>Takes the strip of <paramref name="owner"/> off the screen; a strip of another owner stays.</summary>
    void HideBanner(object owner);
}
