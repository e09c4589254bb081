namespace Packs.NotificationManager;

/// <summary>The reminders' switch in the settings: shows on, off or "not available here" from the notification manager's permission, and a click turns reminders on or off.</summary>
/// <remarks>
/// On is <see cref="PermissionStatus.Authorized"/>; off is a refusal or no answer yet. Turning them off declines
/// (every reminder is cancelled); turning them on asks for permission, which is the answer the invitation would
/// have kept. Where nothing delivers a reminder the switch shows <see cref="unavailableView"/> and a click does nothing.
/// </remarks>
public sealed class NotificationPermissionView : Component, IPointerClickHandler
{
    public Packs.InterfaceObject.InterfaceObject<INotificationManager> notificationManager = new();
    public SceneObject? onView;
    public SceneObject? offView;
    public SceneObject? unavailableView;

    /// <summary>The state shown now.</summary>
    public PermissionStatus Shown { get; private set; } = PermissionStatus.Unavailable;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Turns reminders on or off, where they can be delivered.</summary>
    public void OnPointerClick(PointerEventData eventData) => Toggle();

    /// <summary>Turns reminders off when they are on, on when they are off; nothing where they are not available.</summary>
    public void Toggle()
    {
        var manager = notificationManager?.Value;
        if (manager is null)
            return;
        switch (manager.PermissionStatus)
        {
            case PermissionStatus.Authorized:
                manager.DeclinePermissions();
                Log.Info("Daily reminders turned off in the settings.");
                break;
            case PermissionStatus.NotDetermined:
            case PermissionStatus.Denied:
                manager.RequestPermissions(status => Log.Info(status == PermissionStatus.Authorized
                    ? "Daily reminders turned on in the settings."
                    : "Daily reminders could not be turned on: " + status));
                break;
        }
        Refresh();
    }

    private void Refresh()
    {
        var status = notificationManager?.Value?.PermissionStatus ?? PermissionStatus.Unavailable;
        Shown = status;
        if (EngineObject.Exists(onView))
            onView.SetActive(status == PermissionStatus.Authorized);
        if (EngineObject.Exists(offView))
            offView.SetActive(status is PermissionStatus.Denied or PermissionStatus.NotDetermined);
        if (EngineObject.Exists(unavailableView))
            unavailableView.SetActive(status == PermissionStatus.Unavailable);
    }
}
