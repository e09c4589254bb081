using System.Text.Json;

namespace GameComponents.ThemeManager;

/// <summary>Makes the <see cref="Theme"/> assets of a themes description: its text and a way to load the pictures it names.</summary>
/// <remarks>
/// The caller reads the files: this code never touches a path. A picture file must be a plain name beside
/// the description. A theme without both paper textures, or with an empty or repeated id, is left out with
/// an error line; a missing avatar or background is a warning, and the theme comes without it.
/// </remarks>
public static class ThemeLibrary
{
    /// <summary>The themes of <paramref name="json"/>, in its order.</summary>
    /// <param name="json">The description's text.</param>
    /// <param name="loadTexture">Loads a picture by its file name; null when it cannot.</param>
    /// <param name="backgroundMaterial">The material of the background templates.</param>
    /// <param name="templatesParent">Where the background templates wait to be copied (an inactive object).</param>
    public static Theme[] Load(string json, Func<string, Texture2D?> loadTexture, Material? backgroundMaterial, Transform? templatesParent)
    {
        ArgumentNullException.ThrowIfNull(loadTexture);
        ThemeFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json ?? "", ThemeFileJsonContext.Default.ThemeFile);
        }
        catch (JsonException e)
        {
            Log.Error("The themes description cannot be read: " + e.Message);
            return [];
        }
        var themes = new List<Theme>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in file?.Themes ?? [])
        {
            if (entry is null)
                continue;
            if (string.IsNullOrEmpty(entry.Id) || !ids.Add(entry.Id))
            {
                Log.Error($"A theme in the themes description has {(string.IsNullOrEmpty(entry.Id) ? "no id" : $"the repeated id \"{entry.Id}\"")}; it is left out.");
                continue;
            }
            if (Create(entry, loadTexture, backgroundMaterial, templatesParent) is { } theme)
                themes.Add(theme);
        }
        if (themes.Count == 0)
            Log.Error("The themes description holds no usable theme.");
        else if (!themes[0].preOwned)
            Log.Warning($"The first theme, {themes[0].Id}, is the default selection but is not pre-owned.");
        return [.. themes];
    }

    private static Theme? Create(ThemeFileEntry entry, Func<string, Texture2D?> loadTexture, Material? backgroundMaterial, Transform? templatesParent)
    {
        var files = entry.Files ?? new ThemeFileNames();
        var front = Picture(entry.Id, "front", files.Front, loadTexture);
        var back = Picture(entry.Id, "back", files.Back, loadTexture);
        if (front is null || back is null)
        {
            Log.Error($"Theme {entry.Id} lacks a paper texture; it is left out.");
            return null;
        }
        var avatar = Picture(entry.Id, "avatar", files.Avatar, loadTexture);
        var background = Picture(entry.Id, "background", files.Background, loadTexture);
        if (avatar is null)
            Log.Warning($"Theme {entry.Id} has no avatar.");
        if (background is null)
            Log.Warning($"Theme {entry.Id} has no background.");
        else
            background.WrapMode = TextureWrapMode.Clamp;
        var backgroundView = background is null ? null : BackgroundTemplate.Create(entry.Id + " Background", background, backgroundMaterial, templatesParent);
        return SharedAsset.Create<Theme>(entry.Id, t =>
        {
            t.preOwned = entry.PreOwned;
            t.levelRequire = Math.Max(0, entry.LevelRequire);
            t.avatar = avatar is null ? null : Sprite.Create(avatar, name: entry.Id + " Avatar");
            t.backgroundView = backgroundView;
            t.backTexture = back;
            t.frontTexture = front;
            t.textOnBackground = TextColor(entry);
            t.paperFront = PaperColor(entry.Id, "paperFront", entry.PaperFront);
            t.paperBack = PaperColor(entry.Id, "paperBack", entry.PaperBack);
        });
    }

    private static Texture2D? Picture(string id, string role, string? fileName, Func<string, Texture2D?> loadTexture)
    {
        if (string.IsNullOrEmpty(fileName))
            return null;
        if (!IsPlainFileName(fileName))
        {
            Log.Error($"Theme {id}: the {role} file \"{fileName}\" is not a plain file name beside the description.");
            return null;
        }
        var texture = loadTexture(fileName);
        if (texture is null)
            Log.Error($"Theme {id}: the {role} file {fileName} cannot be loaded.");
        return texture;
    }

    private static Color? TextColor(ThemeFileEntry entry)
    {
        if (string.IsNullOrEmpty(entry.TextOnBackground))
            return null;
        try
        {
            return Color.FromHex(entry.TextOnBackground);
        }
        catch (FormatException)
        {
            Log.Warning($"Theme {entry.Id}: \"{entry.TextOnBackground}\" is not a colour; its title keeps the palette's ink.");
            return null;
        }
    }

    private static Color? PaperColor(string id, string field, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            Log.Warning($"Theme {id}: {field} \"{text}\" is not a colour; the fold lines take the usual paper's tones.");
            return null;
        }
    }

    private static bool IsPlainFileName(string name)
        => name.Trim().Length == name.Length && name is not "." and not ".."
           && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;
}
