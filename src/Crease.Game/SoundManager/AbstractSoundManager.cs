// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace SoundManager;

/// <summary>The mechanics of the sound manager: one source for every effect, one looping source per clip, and the music volume they share.</summary>
/// <remarks>
/// A loop source is made the first time its clip loops and kept for good, so looping the same clip again
/// restarts the same source. Loops keep playing at volume 0 while music is off.
/// </remarks>
public abstract class AbstractSoundManager : Component, ISoundManager
{
    [EditorField]
    private AudioSource? _effectSource;
    [EditorField]
    private Transform? _loopStore;
    private bool _initialized;
    private float _musicVolume;

    /// <summary>Every loop source, by its clip; entries are never removed.</summary>
    protected Dictionary<AudioClip, AudioSource> LoopDict { get; } = [];

    /// <summary>The source that plays effects; set it in the scene or let the manager make one on its object.</summary>
    public AudioSource? EffectSource { get => _effectSource; set => _effectSource = value; }

    /// <summary>The object loop sources are made on; the manager's own when not set.</summary>
    public Transform? LoopStore { get => _loopStore; set => _loopStore = value; }

    /// <summary>The effect source's volume.</summary>
    protected float SoundVolume
    {
        get => _effectSource?.Volume ?? 0;
        set
        {
            if (EngineObject.Exists(_effectSource))
                _effectSource.Volume = value;
        }
    }

    /// <summary>The volume of every loop, now and later.</summary>
    protected float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            foreach (var source in LoopDict.Values)
            {
                if (EngineObject.Exists(source))
                    source.Volume = value;
            }
        }
    }

    public void PlayEffect(AudioClip clip)
    {
        if (!_initialized)
            Init();
        if (clip is null || !EngineObject.Exists(_effectSource))
            return;
        _effectSource.PlayOneShot(clip);
    }

    public AudioSource? PlayLoop(AudioClip clip)
    {
        if (!_initialized)
            Init();
        if (clip is null)
            return null;
        if (LoopDict.TryGetValue(clip, out var existing) && EngineObject.Exists(existing))
        {
            existing.Play();
            return existing;
        }
        var store = EngineObject.Exists(_loopStore?.SceneObject) ? _loopStore.SceneObject : SceneObject;
        var source = store.AddComponent<AudioSource>(s =>
        {
            s.Loop = true;
            s.Volume = _musicVolume;
            s.PlayOnStart = false;
            s.Clip = clip;
        });
        source.Play();
        LoopDict[clip] = source;
        return source;
    }

    public void StopLoop(AudioSource source)
    {
        if (EngineObject.Exists(source))
            source.Stop();
    }

    public void StopLoop(AudioClip clip)
    {
        if (clip is not null && LoopDict.TryGetValue(clip, out var source) && EngineObject.Exists(source))
            source.Stop();
    }

    protected override void Awake() => Init();

    /// <summary>Makes the effect source and picks the loop store if the scene set none; runs once.</summary>
    public virtual void Init()
    {
        if (_initialized)
            return;
        if (!EngineObject.Exists(_effectSource))
            _effectSource = SceneObject.AddComponent<AudioSource>(s => s.PlayOnStart = false);
        if (_loopStore is null || !EngineObject.Exists(_loopStore.SceneObject))
            _loopStore = Transform;
        _initialized = true;
    }
}
