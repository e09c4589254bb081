using System.Text.Json;
using System.Text.Json.Serialization;
using Crease.Engine;

namespace Crease.Services;

/// <summary>Reads one member of the content settings file (a JSON object with one member per area) into a settings record.</summary>
internal static class SettingsSection
{
    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The text of the settings file, or an empty object (with a warning naming <paramref name="area"/>) when it cannot be read.</summary>
    public static string ReadFile(string settingsPath, string area)
    {
        try
        {
            return SafeFiles.ReadAllText(settingsPath, SafeFiles.MaxSettingsLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {area} settings were not read from {settingsPath} ({ex.Message}); using defaults.");
            return "{}";
        }
    }

    /// <summary>The member <paramref name="member"/> of <paramref name="settingsJson"/> as a <typeparamref name="T"/>; defaults when it is missing, with a warning when it is malformed.</summary>
    public static T Parse<T>(string settingsJson, string member) where T : new()
    {
        try
        {
            using var document = JsonDocument.Parse(settingsJson, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(member, out var section))
                return new T();
            return section.Deserialize<T>(_json) ?? new T();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"The \"{member}\" settings are malformed ({ex.Message}); using defaults.");
            return new T();
        }
    }
}
