namespace Crease.Engine;

/// <summary>Where the engine's sound goes: the backend the window installs, or nowhere (silent) without one.</summary>
public static class AudioDevice
{
    /// <summary>The backend installed for the calling run; null plays silently.</summary>
    public static IAudioBackend? Backend
    {
        get => RunContext.Existing?.Audio;
        set => RunContext.Current.Audio = value;
    }

    /// <summary>True when sound actually comes out.</summary>
    public static bool IsAudible => Backend is { IsReady: true };
}
