namespace Crease.Engine;

/// <summary>Plays an audio clip on its object: its own clip (optionally looping) and overlapping one-shots.</summary>
/// <remarks>
/// The source keeps its state on game time, with or without a sound device: <see cref="IsPlaying"/> stays
/// true until a non-looping clip's length has passed, and one-shots count as sounding for their clip's
/// length. <see cref="Play"/> restarts the clip from the beginning. Disabling the source stops it; with
/// <see cref="PlayOnStart"/> it plays each time it is enabled. Pausing the app pauses the sound with the game.
/// </remarks>
public sealed class AudioSource : Component
{
    [EditorField]
    private AudioClip? _clip;

    [EditorField]
    private float _volume = 1;

    [EditorField]
    private bool _loop;

    [EditorField]
    private bool _playOnStart = true;

    private IAudioVoice? _voice;
    private IAudioBackend? _voiceBackend;
    private AudioClip? _voiceClip;
    private bool _playing;
    private bool _paused;
    private float _time;
    private float[] _oneShotEnds = new float[4];
    private int _oneShotCount;
    private double _clock;

    /// <summary>The source's own clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume from 0 to 1; applies at once to the clip playing and to later one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    /// <summary>True to start the clip over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>True to play the clip whenever the source is enabled.</summary>
    public bool PlayOnStart { get => _playOnStart; set => _playOnStart = value; }

    /// <summary>True while the source's own clip plays (paused counts as not playing).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => _time;

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotsPlaying => _oneShotCount;

    /// <summary>Number of one-shots played since the source was made, whether or not they still sound.</summary>
    public int OneShotsStarted { get; private set; }

    /// <summary>Plays the clip from the beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        if (_clip is null)
            return;
        _playing = true;
        _paused = false;
        _time = 0;
        Voice()?.Play(_volume, _loop);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        _voice?.Stop();
    }

    /// <summary>Pauses the clip where it is.</summary>
    public void Pause()
    {
        if (!_playing)
            return;
        _paused = true;
        _voice?.SetPaused(true);
    }

    /// <summary>Resumes a paused clip.</summary>
    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _voice?.SetPaused(false);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>, overlapping other sounds; the source's own clip is unchanged.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip is null)
            return;
        if (_oneShotCount == _oneShotEnds.Length)
            Array.Resize(ref _oneShotEnds, _oneShotEnds.Length * 2);
        _oneShotEnds[_oneShotCount++] = (float)(_clock + clip.Length);
        OneShotsStarted++;
        var volume = _volume * Math.Clamp(volumeScale, 0f, 1f);
        if (volume > 0)
            AudioDevice.Backend?.PlayOneShot(clip, volume);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        AudioSystem.Current.Add(this);
        if (_playOnStart)
            Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Existing?.Remove(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    internal void Tick(float dt)
    {
        _clock += dt;
        for (var i = 0; i < _oneShotCount; i++)
        {
            if (_oneShotEnds[i] <= _clock)
            {
                _oneShotEnds[i] = _oneShotEnds[--_oneShotCount];
                i--;
            }
        }
        if (!_playing || _paused || _clip is null)
            return;
        _time += dt;
        var length = _clip.Length;
        if (_time < length)
            return;
        if (_loop && length > 0)
            _time %= length;
        else
        {
            _playing = false;
            _time = 0;
        }
    }

    private IAudioVoice? Voice()
    {
        var backend = AudioDevice.Backend;
        if (_voice is not null && ReferenceEquals(_voiceBackend, backend) && ReferenceEquals(_voiceClip, _clip))
            return _voice;
        _voice?.Dispose();
        _voice = null;
        _voiceBackend = backend;
        _voiceClip = _clip;
        if (backend is null || _clip is null)
            return null;
        _voice = backend.CreateVoice(_clip);
        return _voice;
    }
}
