namespace ToastView;

/// <summary>The channel that carries short messages to the enabled toast controller.</summary>
public sealed class ToastEvent : SharedAsset
{
    /// <summary>Raised with the message to show.</summary>
    public event Action<string>? EventShowToast;

    /// <summary>Shows <paramref name="message"/> as a toast if a controller listens; otherwise the message is dropped.</summary>
    public void InvokeEventShowToast(string message) => EventShowToast?.Invoke(message);
}
