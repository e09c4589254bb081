namespace SoundManager;

/// <summary>Plays sound effects once and looping sounds (music) by clip.</summary>
public interface ISoundManager
{
    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever else sounds.</summary>
    void PlayEffect(AudioClip clip);

    /// <summary>Loops <paramref name="clip"/> (restarting it when it already loops) and returns the source that plays it.</summary>
    AudioSource? PlayLoop(AudioClip clip);

    /// <summary>Stops a loop's source.</summary>
    void StopLoop(AudioSource source);

    /// <summary>Stops the loop of <paramref name="clip"/>, if it was ever looped.</summary>
    void StopLoop(AudioClip clip);
}
