namespace GameComponents.Popups;

/// <summary>Invites the player to allow notifications; confirming runs the callback given to <see cref="Open(Action?)"/>.</summary>
public class PopupInviteNotification : Packs.Popup.Popup
{
    private Action? _callBackSuccess;

    /// <summary>Keeps <paramref name="callBackSuccess"/> for the confirm button, then opens.</summary>
    public void Open(Action? callBackSuccess)
    {
        _callBackSuccess = callBackSuccess;
        Open();
    }

    /// <summary>The confirm button: runs the kept callback, if any, then closes.</summary>
    public void TriggerOkay()
    {
        _callBackSuccess?.Invoke();
        Close();
    }
}
