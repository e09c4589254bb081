using System.Reflection;

namespace Crease.Engine;

/// <summary>The app as a whole: its identity, pause state, frame pacing, language and the outside world.</summary>
public static class Application
{
    private static ApplicationState State => EngineRuntime.Current.App;

    /// <summary>The app identifier, as a store knows it.</summary>
    public static string Identifier => State.Identifier;

    /// <summary>The version text shown to players.</summary>
    public static string Version => State.Version;

    /// <summary>True in a development build.</summary>
    public static bool IsDevelopmentBuild => State.IsDevelopmentBuild;

    /// <summary>The device's language.</summary>
    public static Language SystemLanguage => State.SystemLanguage;

    /// <summary>True while the app is paused (the window closing or minimised, or a host's pause).</summary>
    public static bool IsPaused => EngineRuntime.Current.IsPaused;

    /// <summary>The folder where save files, preferences and the log live.</summary>
    public static string? PersistentDataPath => State.DataDirectory;

    /// <summary>Frames per second the host aims for; -1 for the host's default.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>0 for no vertical sync, 1 to wait for every display refresh.</summary>
    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    /// <summary>Opens a web address through the host's service (the system browser on the desktop); false when it could not be handed over.</summary>
    public static bool OpenUrl(string url) => State.UrlOpener.Open(url);

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => State.QuitRequested = true;
}

/// <summary>The application settings of one engine run, set by its host.</summary>
public sealed class ApplicationState
{
    /// <summary>The app identifier.</summary>
    public string Identifier { get; set; } = "com.crease.paperfold";

    /// <summary>The version text; by default the entry assembly's informational version.</summary>
    public string Version { get; set; } = DefaultVersion();

    /// <summary>True in a development build.</summary>
    public bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>The device's language.</summary>
    public Language SystemLanguage { get; set; } = Language.English;

    /// <summary>The data directory, or null when the run keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>A data folder the run reads its saved data from but never writes; null unless <see cref="DataDirectory"/> is null.</summary>
    public string? ReadOnlyDataDirectory { get; set; }

    /// <summary>Frames per second the host aims for; -1 for the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync, 1 to wait for every display refresh.</summary>
    public int VSyncCount { get; set; }

    /// <summary>How web addresses are opened.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The clipboard; the window host puts the window's own in place, every other run keeps one in memory.</summary>
    public IClipboardBackend Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends the run when it sees it.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Whether the game should fill the display (<see cref="Screen.FullScreen"/>); a windowed host applies it between frames, a headless one only keeps it.</summary>
    public bool FullScreen { get; set; }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }
}
