
namespace Packs.NotificationManager;

/// <summary>The id and the texts of one kind of notification.</summary>
public interface ICustomNotificationSetting
{
    /// <summary>The id every notification of this setting carries.</summary>
    int PushId { get; }

    /// <summary>The texts for <paramref name="language"/>, or the first language's when it has none; null when there are no texts at all.</summary>
    PushSettingForLanguage? GetPushSetting(Language language);
}
