namespace Packs.TextLocalize;

/// <summary>The language the player selected, kept in the preferences store; the device's language until one is picked.</summary>
public static class CurrentLanguage
{
    private const string Key = "CurrentLanguage";

    /// <summary>Raised after every write of <see cref="SelectedLanguage"/> in the calling run, even when the value is unchanged.</summary>
    public static event Action<Language>? OnChangedLanguage
    {
        add => Listeners.Changed += value;
        remove => Listeners.Changed -= value;
    }

    private static LanguageListeners Listeners => RunContext.Current.GetOrAdd(static () => new LanguageListeners());

    /// <summary>The selected language. Reading logs "device==selected" (when that differs from the last read); writing stores the member name and raises the event.</summary>
    public static Language SelectedLanguage
    {
        get
        {
            var device = Application.SystemLanguage;
            var deviceName = device.ToString();
            var stored = Preferences.GetString(Key, deviceName);
            var result = Enum.TryParse<Language>(stored, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && stored == parsed.ToString()
                ? parsed
                : device;
            // Said when it changes: the labels read it at every refresh.
            var line = $"{deviceName}=={result}";
            var said = EngineRuntime.Current.GetOrAdd(static _ => new LanguageLine());
            if (said.Text != line)
                Log.Info(line);
            said.Text = line;
            return result;
        }
        set
        {
            Preferences.SetString(Key, value.ToString());
            Listeners.Changed?.Invoke(value);
        }
    }
}

/// <summary>The language listeners of one run.</summary>
internal sealed class LanguageListeners
{
    public Action<Language>? Changed { get; set; }
}

/// <summary>The "device==selected" line last logged in a run.</summary>
internal sealed class LanguageLine
{
    public string? Text { get; set; }
}
