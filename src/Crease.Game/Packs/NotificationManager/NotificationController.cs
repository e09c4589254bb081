using System.Collections;
using GameComponents.Popups;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.Popup;

namespace Packs.NotificationManager;

/// <summary>At start, clears the reminders scheduled before when the player allowed them, or else invites the player once, where reminders can be delivered.</summary>
/// <remarks>
/// <para>With permission, the reminders of earlier launches are cancelled at start (the daily schedule sets them again
/// at the next pause). Where nothing can deliver a reminder, or the player has answered already, nothing is asked.</para>
/// <para>Otherwise the invitation is asked of the popup manager one frame after <see cref="flagCanRequestPermission"/> is
/// found true (polled every half second; a missing flag counts as true), and opens once no other popup shows and the
/// paper is at rest. Confirming asks for permission; closing it any other way is the player's no. Either answer is
/// kept by the notification service, so the invitation never comes again; the settings change it.</para>
/// </remarks>
public class NotificationController : Component
{
    private const double PollSeconds = 0.5;

    public InterfaceObject<INotificationManager> notificationManager = new();
    public SavedDataBoolObject? flagCanRequestPermission;
    public PopupEvent? popupEvent;

    protected override void Awake()
    {
        var manager = notificationManager?.Value;
        if (manager is null)
            return;
        switch (manager.PermissionStatus)
        {
            case PermissionStatus.Authorized:
                // The first request of an installation registers the channel.
                manager.RequestPermissions(null);
                manager.CancelAllNotification();
                break;
            case PermissionStatus.NotDetermined:
                StartTask(IeWaitRequestPermission());
                break;
            default:
                // Answered already, or nothing here delivers a reminder: there is nothing to ask.
                break;
        }
    }

    private IEnumerator IeWaitRequestPermission()
    {
        var poll = Wait.Seconds(PollSeconds);
        do
            yield return poll;
        while (EngineObject.Exists(flagCanRequestPermission) && !flagCanRequestPermission.Value);
        yield return null;
        var popupManager = EngineObject.Exists(popupEvent) ? popupEvent.PopupManager : null;
        if (!EngineObject.Exists(popupManager))
            yield break;
        var popup = popupManager.GetPopup<PopupInviteNotification>();
        // A request: it waits for the popups on screen (a rating request of the same win) and for a paper in motion.
        if (popup is not null)
            popupManager.RequestPopup(popup, () => Invite(popup));
    }

    private void Invite(PopupInviteNotification popup)
    {
        var manager = notificationManager?.Value;
        // The settings may have answered while the request waited.
        if (manager is null || manager.PermissionStatus != PermissionStatus.NotDetermined)
            return;
        var confirmed = false;
        void OnClosed()
        {
            popup.EventOnClose -= OnClosed;
            if (!confirmed)
                manager.DeclinePermissions();
        }
        popup.EventOnClose += OnClosed;
        popup.Open(() =>
        {
            confirmed = true;
            RequestPermission();
        });
    }

    private void RequestPermission()
    {
        var manager = notificationManager?.Value;
        manager?.RequestPermissions(status =>
        {
            if (status == PermissionStatus.Authorized)
                manager.CancelAllNotification();
        });
    }
}
