using Crease.Services.Store;

namespace Packs.RateConfig;

/// <summary>Opens the game's store page so the player can rate it, and raises <see cref="onOpenRateLink"/> once the page has really been handed to the browser.</summary>
/// <remarks>
/// A launch that fails is logged as an error and does not raise <see cref="onOpenRateLink"/>, so that nothing
/// bound to it counts a rating that never happened; it raises <see cref="onOpenRateLinkFailed"/> with the
/// page's address instead, so the player hears of it. Main thread only.
/// </remarks>
public sealed class RateConfig : SharedAsset
{
    /// <summary>The link for another platform's store; not used on the desktop.</summary>
    public string iosLink = "";

    /// <summary>Raised after the store page has been opened.</summary>
    public EditorEvent onOpenRateLink = new();

    /// <summary>Raised with the page's address (empty when there is none) when it could not be opened.</summary>
    public EditorEvent<string> onOpenRateLinkFailed = new();

    /// <summary>The game's store page.</summary>
    public IStorePage? storePage;

    /// <summary>Opens the store page.</summary>
    public void OpenRateLink()
    {
        if (storePage is null)
        {
            Log.Error("The store page cannot be opened: no store page is set.");
            onOpenRateLinkFailed.Invoke("");
            return;
        }
        if (storePage.Open())
            onOpenRateLink.Invoke();
        else
            onOpenRateLinkFailed.Invoke(storePage.Link ?? "");
    }
}
