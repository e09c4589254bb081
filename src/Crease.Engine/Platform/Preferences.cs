using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crease.Engine;

/// <summary>The engine's small persistent key-value store of integers, floats and texts, kept apart from save files.</summary>
/// <remarks>
/// Values change in memory at once; the file is written by <see cref="Save"/>, which the engine also calls
/// when the app is paused and when it quits. A damaged file (not JSON, values of no known kind, too long)
/// starts the store empty with a warning and is replaced at the next write. A file that is there but cannot
/// be read (no permission, not a regular file, an I/O error) may hold the player's choices: it is kept as it
/// is and the run's preferences stay in memory, as they do when the data folder can be read but not written.
/// </remarks>
public static class Preferences
{
    private static PreferencesStore Store => EngineRuntime.Current.Preferences;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => Store.Set(key, PreferenceValue.FromInt(value));

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.Set(key, PreferenceValue.FromFloat(value));

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string value) => Store.Set(key, PreferenceValue.FromString(value));

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public static void DeleteKey(string key) => Store.Delete(key);

    /// <summary>Writes the store to its file if anything changed.</summary>
    public static void Save() => Store.Save();
}

/// <summary>One stored preference: its kind and value.</summary>
internal sealed record PreferenceValue(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("int")] int Int = 0,
    [property: JsonPropertyName("float")] float Float = 0,
    [property: JsonPropertyName("text")] string? Text = null)
{
    public static PreferenceValue FromInt(int value) => new("int", Int: value);

    public static PreferenceValue FromFloat(float value) => new("float", Float: value);

    public static PreferenceValue FromString(string value) => new("string", Text: value ?? "");
}

/// <summary>The preferences of one run, backed by a JSON file (or by memory alone when it has no file).</summary>
internal sealed class PreferencesStore
{
    /// <summary>Longest preferences file that is read: a few short values never come near it.</summary>
    public const long MaxFileLength = 256 * 1024;

    private readonly string? _path;
    private readonly Dictionary<string, PreferenceValue> _values;
    private bool _dirty;
    private bool _keepFile;

    /// <summary>Reads the store from <paramref name="path"/> (none: memory alone); with <paramref name="writable"/> false it never writes there.</summary>
    public PreferencesStore(string? path, bool writable = true)
    {
        _path = path;
        _keepFile = !writable;
        _values = Load(path);
    }

    public int GetInt(string key, int defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == "int" ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == "float" ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == "string" ? v.Text ?? "" : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    public void Delete(string key) => _dirty |= _values.Remove(key);

    public void Save()
    {
        if (!_dirty || _path is null || _keepFile)
            return;
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_values, PreferencesJson.Default.DictionaryStringPreferenceValue));
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {_path}: {ex.Message}");
        }
    }

    private Dictionary<string, PreferenceValue> Load(string? path)
    {
        if (path is null)
            return [];
        var read = SafeFiles.Read(path, MaxFileLength);
        if (read.Status == DataFileStatus.Missing)
            return [];
        if (read.Status == DataFileStatus.Unreadable)
        {
            _keepFile = true;
            Log.Warning($"Preferences file {path} is unreadable ({read.Error}); it is kept as it is, and this run's preferences stay in memory.");
            return [];
        }
        if (read.Status != DataFileStatus.Read)
        {
            Log.Warning($"Preferences file {path} is unreadable ({read.Error}); starting with empty preferences.");
            return [];
        }
        try
        {
            var values = JsonSerializer.Deserialize(read.Content, PreferencesJson.Default.DictionaryStringPreferenceValue);
            if (values is null)
                throw new JsonException("the file holds null");
            foreach (var (key, value) in values)
            {
                if (value is null || value.Kind is not ("int" or "float" or "string"))
                    throw new JsonException($"the value under '{key}' has no known kind");
            }
            return values;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Preferences file {path} is unreadable ({ex.Message}); starting with empty preferences.");
            return [];
        }
    }
}

[JsonSerializable(typeof(Dictionary<string, PreferenceValue>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferencesJson : JsonSerializerContext;
