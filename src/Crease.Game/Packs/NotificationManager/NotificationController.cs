using System.Collections;
using GameComponents.Popups;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.Popup;

namespace Packs.NotificationManager;

/// <summary>At start, clears the reminders scheduled before when notifications are allowed, or else invites the player to allow them.</summary>
/// <remarks>
/// With permission, the reminders of earlier launches are cancelled at start and the daily schedule sets them
/// again at the next pause. Without it, the invitation opens once <see cref="flagCanRequestPermission"/> is true
/// (polled every half second; a missing flag counts as true), asked of the popup manager one frame later, which opens
/// it once no other popup shows; confirming it asks for
/// permission. Closing it without confirming asks nothing, and the invitation comes again at the next launch.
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
        if (manager.PermissionStatus == PermissionStatus.Authorized)
        {
            // The first request of an installation registers the channel.
            manager.RequestPermissions(null);
            manager.CancelAllNotification();
            return;
        }
        StartTask(IeWaitRequestPermission());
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
            popupManager.RequestPopup(popup, () => popup.Open(RequestPermission));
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
