
namespace Packs.NotificationManager;

/// <summary>The notification texts of one language; one of them is drawn at random for each notification.</summary>
[Serializable]
public sealed class PushSettingForLanguage
{
    public Language language;
    public PushSetting[] settings = [];

    /// <summary>One of <see cref="settings"/>, each equally likely, drawn with the engine's random numbers; null (with an error line) when there are none.</summary>
    public PushSetting? GetRandomSetting()
    {
        if (settings is null || settings.Length == 0)
        {
            Log.Error($"The notification texts for {language} are empty.");
            return null;
        }
        return settings[Random.Range(0, settings.Length)];
    }
}
