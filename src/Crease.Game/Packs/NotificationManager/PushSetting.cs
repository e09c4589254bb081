namespace Packs.NotificationManager;

/// <summary>The title and text of one notification.</summary>
[Serializable]
public sealed class PushSetting
{
    public string title = "";
    public string text = "";
}
