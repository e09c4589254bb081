namespace Crease.Engine;

/// <summary>Where the engine's sound goes: the backend the window installs, or nowhere (silent) without one.</summary>
public static class AudioDevice
{
    /// <summary>The backend the host gave the calling run (<see cref="RunContext.Audio"/>); null plays silently.</summary>
    public static IAudioBackend? Backend => RunContext.Existing?.Audio;

    /// <summary>True when sound actually comes out.</summary>
    public static bool IsAudible => Backend is { IsReady: true };
}
