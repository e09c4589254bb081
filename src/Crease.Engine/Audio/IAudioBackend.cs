namespace Crease.Engine;

/// <summary>Makes the sound that audio sources ask for; the window's backend implements it over its sound device.</summary>
/// <remarks>
/// Audio sources keep their own state (playing, time, loop, volume) on game time whether or not a backend
/// is installed or its device works, so a machine without sound runs the same game, silent. All calls come
/// on the main thread.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>True when sound actually comes out.</summary>
    bool IsReady { get; }

    /// <summary>A player for <paramref name="clip"/>, or null when it cannot be played.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Pauses (true) or resumes (false) everything, as the app is paused or resumed.</summary>
    void SetPaused(bool paused);

    /// <summary>Called once per frame, in the animation stage.</summary>
    void Update();
}
