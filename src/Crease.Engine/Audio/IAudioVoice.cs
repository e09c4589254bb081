namespace Crease.Engine;

/// <summary>A backend's player for one audio source's own clip.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the beginning.</summary>
    void Play(float volume, bool loop);

    /// <summary>Stops.</summary>
    void Stop();

    /// <summary>Pauses (true) or resumes (false) where it was.</summary>
    void SetPaused(bool paused);

    /// <summary>Changes the volume of what is playing.</summary>
    void SetVolume(float volume);

    /// <summary>Changes whether it starts over at its end.</summary>
    void SetLoop(bool loop);
}
