using SoundManager;

namespace Packs.SoundManager;

/// <summary>The channel to the scene's sound manager; requests made while none is registered (or after it is gone) are dropped.</summary>
public sealed class SoundManagerEvent : SharedAsset, ISoundManager
{
    /// <summary>The manager registered last.</summary>
    public ISoundManager? SoundManager { get; set; }

    public void PlayEffect(AudioClip clip) => Registered()?.PlayEffect(clip);

    public AudioSource? PlayLoop(AudioClip clip) => Registered()?.PlayLoop(clip);

    /// <summary>Loops <paramref name="clip"/> without handing back its source, for editor events.</summary>
    public void PlayALoop(AudioClip clip) => Registered()?.PlayLoop(clip);

    public void StopLoop(AudioSource source) => Registered()?.StopLoop(source);

    public void StopLoop(AudioClip clip) => Registered()?.StopLoop(clip);

    private ISoundManager? Registered()
        => SoundManager is EngineObject engineObject && !EngineObject.Exists(engineObject) ? null : SoundManager;
}
