using Packs.Popup;

namespace GameComponents.HelpText;

/// <summary>Shows the help text's canvas only while no popup is showing.</summary>
/// <remarks>
/// The popup manager may register with the channel after this component is enabled (scene order), and a
/// later manager may replace a destroyed one, so the slot is watched each frame and the listener moves to
/// whichever manager is there. With no manager no popup can show, and the text is visible.
/// </remarks>
public sealed class HelpText : Component
{
    public Canvas? canvas;
    public PopupEvent? popupEvent;

    private PopupManager? _manager;

    protected override void OnEnable()
    {
        Bind(CurrentManager());
        Refresh();
    }

    protected override void OnDisable() => Bind(null);

    protected override void Update()
    {
        var current = CurrentManager();
        if (!ReferenceEquals(current, _manager))
        {
            Bind(current);
            Refresh();
        }
    }

    private PopupManager? CurrentManager()
        => EngineObject.Exists(popupEvent) && EngineObject.Exists(popupEvent.PopupManager) ? popupEvent.PopupManager : null;

    private void Bind(PopupManager? manager)
    {
        _manager?.OnPopupShowChanged -= Refresh;
        _manager = manager;
        _manager?.OnPopupShowChanged += Refresh;
    }

    private void Refresh()
    {
        if (!EngineObject.Exists(canvas))
            return;
        var noPopup = !EngineObject.Exists(_manager) || _manager.GetShowingPopup.Count == 0;
        canvas.Enabled = noPopup;
    }
}
