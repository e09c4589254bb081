namespace Packs.Popup;

/// <summary>A dialog: shown by activating its scene object, hidden by deactivating it.</summary>
public abstract class Popup : Component
{
    /// <summary>The dimmed backdrop behind the popup's card; optional. Its manager draws only the top popup's.</summary>
    public Image? dimmer;

    /// <summary>Raised after the popup has opened.</summary>
    public event Action? EventOnOpen;

    /// <summary>Raised after the popup has closed.</summary>
    public event Action? EventOnClose;

    /// <summary>True when the popup's own object is switched on (whatever its parents are).</summary>
    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>Brings the popup to the front of its siblings, shows it, then raises <see cref="EventOnOpen"/>.</summary>
    public virtual void Open()
    {
        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
        OnOpen();
        EventOnOpen?.Invoke();
    }

    /// <summary>Hides the popup, then raises <see cref="EventOnClose"/>.</summary>
    public virtual void Close()
    {
        OnClose();
        SceneObject.SetActive(false);
        EventOnClose?.Invoke();
    }

    /// <summary>Called by <see cref="Open"/> after the object is shown.</summary>
    protected virtual void OnOpen()
    {
    }

    /// <summary>Called by <see cref="Close"/> before the object is hidden.</summary>
    protected virtual void OnClose()
    {
    }

    /// <summary>Called once when a manager registers the popup.</summary>
    public virtual void Init()
    {
    }
}
