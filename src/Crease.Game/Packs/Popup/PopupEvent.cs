namespace Packs.Popup;

/// <summary>The channel to the popup manager: its instance slot, the request to show a popup, and the request to show one when the screen is free.</summary>
public sealed class PopupEvent : SharedAsset
{
    /// <summary>The manager that registered last; it may no longer exist.</summary>
    public PopupManager? PopupManager { get; set; }

    /// <summary>Raised by <see cref="ShowPopup"/> with the popup template to show.</summary>
    public event Action<SceneObject>? OnCallShowPopup;

    /// <summary>Raised by <see cref="RequestPopup"/> with the popup template to show when the screen is free.</summary>
    public event Action<SceneObject>? OnCallRequestPopup;

    /// <summary>Asks the listening manager to show the popup of <paramref name="template"/>; nothing happens if none listens.</summary>
    /// <remarks>For what the player opened: it opens at once, over whatever shows.</remarks>
    public void ShowPopup(SceneObject template) => OnCallShowPopup?.Invoke(template);

    /// <summary>Asks the listening manager to show the popup of <paramref name="template"/> once no other popup shows (<see cref="PopupManager.RequestPopup"/>); nothing happens if none listens.</summary>
    /// <remarks>For what the game asks of the player unprompted.</remarks>
    public void RequestPopup(SceneObject template) => OnCallRequestPopup?.Invoke(template);
}
