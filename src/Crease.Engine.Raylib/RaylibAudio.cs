/*
 * Plays clips as Raylib sounds: TryLoad decodes a clip on first use, and both voices and one-shots
 * play aliases that share its samples. Update must be called regularly, because looping exists
 * only as KeepLooping starting a finished sound again. SetPaused shares _pausedByApp with the
 * voices, so that a sound the app paused is not taken for a finished one. Without a ready device
 * TryLoad refuses the clip, so CreateVoice returns null and one-shots do nothing.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>The engine's audio through Raylib's sound device; silent, and harmless, when the machine has no device.</summary>
/// <remarks>
/// Each clip is decoded once; every source playing it, and every overlapping one-shot, gets its own alias of
/// the decoded sound. Loops restart when Raylib reports the sound finished. Pausing the app pauses exactly
/// the sounds that were playing, and resuming resumes those.
/// </remarks>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxOneShotsPerClip = 8;

    /// <summary>
    /// Owns the decoded samples that the aliases play from, so an entry must outlive its clip's
    /// aliases.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    /// <summary>
    /// Clips that failed to load: the file is tried, and the warning logged, once.
    /// </summary>
    private readonly HashSet<AudioClip> _failed = [];
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = [];
    private readonly List<Voice> _voices = [];
    private readonly List<Sound> _pausedByApp = [];
    /// <summary>
    /// Stays false when the native library or its entry point is missing, which tells Dispose to
    /// make no Raylib calls at all. It can be true while IsReady is false.
    /// </summary>
    private readonly bool _opened;
    private RunContext? _run;

    private RaylibAudio()
    {
        try
        {
            RL.InitAudioDevice();
            _opened = true;
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (!IsReady)
            Log.Warning("No sound device: the game runs silent.");
    }

    /// <inheritdoc/>
    public bool IsReady { get; }

    /// <summary>Opens the sound device and makes it <paramref name="run"/>'s audio backend until disposed.</summary>
    public static RaylibAudio Open(RunContext run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var audio = new RaylibAudio { _run = run };
        run.Audio = audio;
        return audio;
    }

    /// <inheritdoc/>
    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!TryLoad(clip, out var sound))
            return null;
        var voice = new Voice(this, RL.LoadSoundAlias(sound));
        _voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!TryLoad(clip, out var sound))
            return;
        if (!_oneShots.TryGetValue(clip, out var aliases))
            _oneShots[clip] = aliases = [];
        // An idle alias is reused before a new one is made, so the list grows only to the most
        // that overlapped, up to the limit. With 8 still playing, a ninth play restarts
        // aliases[0].
        Sound? free = null;
        foreach (var alias in aliases)
        {
            if (!RL.IsSoundPlaying(alias))
            {
                free = alias;
                break;
            }
        }
        if (free is null)
        {
            if (aliases.Count < MaxOneShotsPerClip)
                aliases.Add((free = RL.LoadSoundAlias(sound)).Value);
            else
                free = aliases[0]; // all busy: the oldest starts over
        }
        // Set at each play, because a reused alias still has the volume of its previous one.
        RL.SetSoundVolume(free.Value, volume);
        RL.PlaySound(free.Value);
    }

    /// <inheritdoc/>
    public void SetPaused(bool paused)
    {
        if (!IsReady)
            return;
        if (paused)
        {
            // The list is rebuilt from what is audible now. A voice paused through its own
            // SetPaused does not count as playing, so it is left out and stays paused when the app
            // resumes.
            _pausedByApp.Clear();
            foreach (var voice in _voices)
            {
                if (RL.IsSoundPlaying(voice.Sound))
                    _pausedByApp.Add(voice.Sound);
            }
            foreach (var aliases in _oneShots.Values)
            {
                foreach (var alias in aliases)
                {
                    if (RL.IsSoundPlaying(alias))
                        _pausedByApp.Add(alias);
                }
            }
            foreach (var sound in _pausedByApp)
                RL.PauseSound(sound);
        }
        else
        {
            foreach (var sound in _pausedByApp)
                RL.ResumeSound(sound);
            _pausedByApp.Clear();
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (!IsReady)
            return;
        foreach (var voice in _voices)
            voice.KeepLooping();
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Dispose()
    {
        // Detaches only if this is still the run's backend; one installed since is left in place.
        if (_run is not null && ReferenceEquals(_run.Audio, this))
            _run.Audio = null;
        if (!_opened)
            return;
        // Iterates over a copy, since Voice.Dispose removes the voice from _voices.
        foreach (var voice in _voices.ToArray())
            voice.Dispose();
        foreach (var aliases in _oneShots.Values)
        {
            foreach (var alias in aliases)
                RL.UnloadSoundAlias(alias);
        }
        // Comes after the aliases are unloaded, because they use these samples.
        foreach (var sound in _sounds.Values)
            RL.UnloadSound(sound);
        _oneShots.Clear();
        _sounds.Clear();
        if (IsReady)
            RL.CloseAudioDevice();
    }

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        sound = default;
        if (!IsReady || _failed.Contains(clip))
            return false;
        if (_sounds.TryGetValue(clip, out sound))
            return true;
        sound = RL.LoadSound(clip.SourcePath);
        if (!RL.IsSoundValid(sound))
        {
            _failed.Add(clip);
            Log.Warning($"Sound {clip.SourcePath} could not be loaded; it stays silent.");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    /// <summary>One source's alias of a decoded clip.</summary>
    private sealed class Voice(RaylibAudio owner, Sound sound) : IAudioVoice
    {
        /// <summary>
        /// Means asked to play and not yet seen to finish; KeepLooping clears it some time after
        /// the sound has ended.
        /// </summary>
        private bool _playing;
        private bool _paused;
        private bool _loop;
        private bool _disposed;

        public Sound Sound => sound;

        public void Play(float volume, bool loop)
        {
            if (_disposed)
                return;
            _loop = loop;
            _playing = true;
            _paused = false;
            RL.SetSoundVolume(sound, volume);
            RL.StopSound(sound);
            RL.PlaySound(sound);
        }

        public void Stop()
        {
            if (_disposed)
                return;
            _playing = false;
            _paused = false;
            RL.StopSound(sound);
        }

        public void SetPaused(bool paused)
        {
            // A stopped voice ignores this, so _paused is set only for one that has been started.
            if (_disposed || !_playing)
                return;
            _paused = paused;
            if (paused)
                RL.PauseSound(sound);
            else
                RL.ResumeSound(sound);
        }

        public void SetVolume(float volume)
        {
            if (!_disposed)
                RL.SetSoundVolume(sound, volume);
        }

        /// <summary>
        /// Read when the sound next ends: turning looping off lets the current pass play out.
        /// </summary>
        public void SetLoop(bool loop) => _loop = loop;

        public void KeepLooping()
        {
            // Silence alone does not prove the sound finished: one paused by the voice or by the
            // app is silent too, and playing it here would break the pause.
            if (_disposed || !_playing || _paused || owner._pausedByApp.Contains(sound) || RL.IsSoundPlaying(sound))
                return;
            if (_loop)
                RL.PlaySound(sound);
            else
                _playing = false;
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            // Set first, so that a second Dispose returns early and later calls leave the unloaded
            // alias alone.
            _disposed = true;
            RL.StopSound(sound);
            RL.UnloadSoundAlias(sound);
            owner._voices.Remove(this);
        }
    }
}
