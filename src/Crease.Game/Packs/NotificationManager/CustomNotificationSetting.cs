
namespace Packs.NotificationManager;

/// <summary>A notification's id and its texts per language.</summary>
public class CustomNotificationSetting : SharedAsset, ICustomNotificationSetting
{
    public int pushId;
    public PushSettingForLanguage[] pushSettings = [];

    /// <inheritdoc/>
    public virtual int PushId => pushId;

    /// <summary>The first entry of <see cref="pushSettings"/> for <paramref name="language"/>, else the first entry.</summary>
    public virtual PushSettingForLanguage? GetPushSetting(Language language)
    {
        if (pushSettings is null || pushSettings.Length == 0)
        {
            Log.Error($"Notification setting '{Name}' has no texts.");
            return null;
        }
        return Array.Find(pushSettings, p => p is not null && p.language == language) ?? pushSettings[0];
    }
}
