namespace Crease.Services.Share;

/// <summary>What puts the share sheet's choices in front of the player and hears the one they pick.</summary>
/// <remarks>Main thread only.</remarks>
public interface ISharePresenter
{
    /// <summary>Shows <paramref name="content"/>; <paramref name="choose"/> is called, on the main thread, with the player's choice.</summary>
    void Show(ShareSheetContent content, Action<ShareTarget> choose);

    /// <summary>Takes the sheet off screen; a choice after this is ignored.</summary>
    void Hide();
}
