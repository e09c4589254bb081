namespace Packs.NotificationManager;

/// <summary>The channel through which editor events (a debug button, say) reach the scene's daily schedule.</summary>
public sealed class NotificationDailyScheduleInstance : SharedAsset
{
    /// <summary>The schedule that registered last, set when it is created; not saved with the asset.</summary>
    public NotificationDailySchedule? Instance { get; set; }

    /// <summary>Wipes the play history of the registered schedule; dropped when none exists.</summary>
    public void ResetNotice()
    {
        if (EngineObject.Exists(Instance))
            Instance.ClearAndStopNoticeData();
    }
}
