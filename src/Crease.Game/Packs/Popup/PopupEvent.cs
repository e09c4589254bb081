namespace Packs.Popup;

/// <summary>The channel to the popup manager: its instance slot and the request to show a popup.</summary>
public sealed class PopupEvent : SharedAsset
{
    /// <summary>The manager that registered last; it may no longer exist.</summary>
    public PopupManager? PopupManager { get; set; }

    /// <summary>Raised by <see cref="ShowPopup"/> with the popup template to show.</summary>
    public event Action<SceneObject>? OnCallShowPopup;

    /// <summary>Asks the listening manager to show the popup of <paramref name="template"/>; nothing happens if none listens.</summary>
    public void ShowPopup(SceneObject template) => OnCallShowPopup?.Invoke(template);
}
