namespace GameComponents.Popups;

/// <summary>Holds the popups the game asks for unprompted while a full-screen ad is on screen, so that none opens over it.</summary>
public class FullScreenAdHold : Component, Packs.Popup.IPopupRequestHold
{
    public Packs.AdsManager.AdsManager? adsManager;

    /// <inheritdoc/>
    public bool HoldsRequests => Exists(adsManager) && adsManager.FullScreenAdShowing;
}
