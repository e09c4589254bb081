namespace Crease.Services;

/// <summary>Marks the services layer: desktop stand-ins for a phone's ads, analytics, notifications, share sheet and vibrator.</summary>
public static class ServicesInfo
{
    /// <summary>The name under which the services log.</summary>
    public const string Name = "Crease.Services";
}
