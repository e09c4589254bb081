
namespace Crease.Services.Store;

/// <summary>Where the game's store page lives: the host name of the store's web site.</summary>
/// <remarks>Read from the "store" member of the content settings file. The page itself is named by the app identifier, so another build shares and rates another page.</remarks>
public sealed record StoreSettings
{
    /// <summary>The host used when the settings name none.</summary>
    public const string DefaultHost = "store.crease.example";

    /// <summary>The host name of the store's web site, without scheme or path.</summary>
    public string Host { get; init; } = DefaultHost;

    /// <summary>Reads the "store" member of a settings file; defaults, with a warning, when it cannot.</summary>
    public static StoreSettings Load(string settingsPath) => FromJson(SettingsSection.ReadFile(settingsPath, "store"));

    /// <summary>Reads the "store" member of a settings document; defaults for what is missing, with a warning for what is malformed.</summary>
    public static StoreSettings FromJson(string settingsJson)
    {
        var settings = SettingsSection.Parse<StoreSettings>(settingsJson, "store");
        var host = (settings.Host ?? "").Trim();
        if (StoreLink.IsHost(host))
            return settings with { Host = host };
        // A damaged host would leave sharing and rating without a link for the whole run.
        Crease.Engine.Log.Warning($"The store host '{host}' in the settings is no host name; {DefaultHost} is used.");
        return settings with { Host = DefaultHost };
    }
}
