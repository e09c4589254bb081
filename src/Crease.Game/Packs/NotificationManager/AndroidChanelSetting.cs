using Crease.Services.Notifications;

namespace Packs.NotificationManager;

/// <summary>The notification channel the game's notifications go to: its id, visible name, importance and description.</summary>
public class AndroidChanelSetting : SharedAsset
{
    public string chanelId = "";
    public string chanelName = "";
    public NotificationImportance importance = NotificationImportance.Default;
    public string description = "";
}
