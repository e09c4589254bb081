using System.Text.Json;
using System.Text.Json.Serialization;
using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>What the notification service keeps between runs: the player's answer (null before one), the channels and the waiting notifications.</summary>
internal sealed record NotificationScheduleState(
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("allowed")] bool? Allowed,
    [property: JsonPropertyName("channels")] List<NotificationChannel> Channels,
    [property: JsonPropertyName("notifications")] List<ScheduledNotification> Notifications)
{
    public const int CurrentVersion = 2;

    public static NotificationScheduleState Empty() => new(CurrentVersion, null, [], []);
}

/// <summary>Reads and writes the service's state as a small JSON file; times are local wall-clock times without an offset.</summary>
internal static class NotificationScheduleFile
{
    private static readonly JsonSerializerOptions _options = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    /// <summary>The state in <paramref name="path"/>; empty when the file is missing, and empty with a warning when it cannot be read.</summary>
    public static NotificationScheduleState Load(string? path)
    {
        if (path is null || SafeFiles.KindOf(path) == FileEntryKind.Missing)
            return NotificationScheduleState.Empty();
        try
        {
            var state = JsonSerializer.Deserialize<NotificationScheduleState>(SafeFiles.ReadAllBytes(path, SafeFiles.MaxSettingsLength), _options);
            if (state is null)
                return NotificationScheduleState.Empty();
            return state with
            {
                Channels = [.. (state.Channels ?? []).Where(c => c?.Id is not null)],
                Notifications = [.. (state.Notifications ?? []).Where(IsComplete)],
            };
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The notification schedule {path} could not be read ({ex.Message}); starting with none, and the file is replaced at the next change.");
            return NotificationScheduleState.Empty();
        }
    }

    /// <summary>Writes <paramref name="state"/> to <paramref name="path"/> so that a crash leaves the old or the new file; a failure is an error line.</summary>
    public static void Save(string? path, NotificationScheduleState state)
    {
        if (path is null)
            return;
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(state, _options));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification schedule could not be written to {path}: {ex.Message}");
        }
    }

    private static bool IsComplete(ScheduledNotification? n)
        => n is not null && n.ChannelId is not null && n.Title is not null && n.Body is not null && n.SmallIcon is not null && n.LargeIcon is not null;
}
