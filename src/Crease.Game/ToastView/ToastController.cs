/*
 * Forwards messages from the event asset to the view through one handler, which OnEnable adds and
 * OnDisable removes.
 */
namespace ToastView;

/// <summary>While enabled, shows every message of its channel through its toast view.</summary>
public sealed class ToastController : Component
{
    public ToastEvent? toastEvent;
    public ToastView? toastView;

    protected override void OnEnable()
    {
        if (EngineObject.Exists(toastEvent))
            toastEvent.EventShowToast += ShowToast;
    }

    protected override void OnDisable()
    {
        // Change toastEvent only while disabled, because this unsubscribes from the asset held
        // now, not the one subscribed to earlier.
        if (EngineObject.Exists(toastEvent))
            toastEvent.EventShowToast -= ShowToast;
    }

    private void ShowToast(string message)
    {
        if (EngineObject.Exists(toastView))
            toastView.ShowToast(message);
    }
}
