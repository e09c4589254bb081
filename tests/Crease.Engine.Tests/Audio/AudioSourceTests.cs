/*
 * Checks how audio sources play, loop, overlap one-shots and pause, and how clips are read from
 * files. A headless host advances the run in frames of 0.1 s, so a test sets the playing time by
 * its number of steps. The constructor puts a recording backend into the run's context before a
 * test makes its sources; calls on it and on its voices go into one list, which tests compare with
 * the expected order. Wav and Ogg build the clip files.
 */
using System.Buffers.Binary;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Step = 0.1 });
    private readonly RecordingBackend _backend = new();

    public AudioSourceTests() => _host.Runtime.Context.Audio = _backend;

    public void Dispose()
    {
        _host.Dispose();
    }

    private AudioClip Clip(string name, float seconds)
    {
        var path = Path.Combine(_host.DataDirectory, name + ".wav");
        File.WriteAllBytes(path, Wav(seconds, channels: 1, rate: 8000));
        return AudioClip.FromFile(path);
    }

    /// <summary>
    /// Four steps leave the 0.5 s clip at 0.4 s, still playing, and two more take it past its end.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_a_looping_one_keeps_going()
    {
        var clip = Clip("click", 0.5f);
        var obj = new SceneObject("Sound");
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = clip; s.PlayOnStart = false; });
        _host.Step();
        Assert.False(source.IsPlaying);

        source.Play();
        _host.Step(4);
        Assert.True(source.IsPlaying);
        _host.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Play starts again from zero, so twelve steps are 1.2 s: two whole passes of 0.5 s and
        // 0.2 s into the third.
        _host.Step(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        // One voice is created and used again for the second Play. Setting Loop reaches that voice
        // even between plays, and the clip running out by itself records no stop: the one entry
        // comes from the explicit Stop.
        Assert.Equal(["create click", "play 1 False", "loop True", "play 1 True", "stop"], _backend.Calls);
    }

    [Fact]
    public void One_shots_overlap_at_the_source_volume_and_leave_its_clip_alone()
    {
        var music = Clip("music", 10);
        var pop = Clip("pop", 0.35f);
        var obj = new SceneObject("Effects");
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = music; s.PlayOnStart = false; s.Volume = 0.5f; });
        _host.Step();

        // The first pop starts a frame before the second. After the three steps below it is at 0.4
        // s, past its 0.35 s, while the second is at 0.3 s; one more step ends that one too.
        source.PlayOneShot(pop);
        _host.Step();
        source.PlayOneShot(pop, 0.5f);
        Assert.Equal(2, source.OneShotsPlaying);
        _host.Step(3);
        Assert.Equal(1, source.OneShotsPlaying);
        _host.Step();
        Assert.Equal(0, source.OneShotsPlaying);

        // At volume zero the one-shot does not reach the backend, so the list below has two
        // entries: 0.5 × 1 and 0.5 × 0.5. The music is never played, so no voice is created for
        // it.
        source.Volume = 0;
        source.PlayOneShot(pop);
        Assert.Same(music, source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(["oneshot pop 0.5", "oneshot pop 0.25"], _backend.Calls);
    }

    [Fact]
    public void Play_on_start_plays_each_time_the_source_is_enabled_and_disabling_stops_it()
    {
        var clip = Clip("theme", 5);
        var obj = new SceneObject("Music");
        // The callback's settings are in place before the component is enabled, so the source is
        // playing as soon as AddComponent returns, without a step.
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; });
        Assert.True(source.IsPlaying);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_sources_keep_their_state_silently_and_pausing_the_app_holds_their_clock()
    {
        // With no backend, the source's own clock decides when it ends: 5 frames before the pause
        // and 6 after it make 1.1 s, past the 1 s clip, while the 20 paused frames count for
        // nothing.
        _host.Runtime.Context.Audio = null;
        var clip = Clip("pad", 1);
        var source = new SceneObject("Pad").AddComponent<AudioSource>(s => s.Clip = clip);
        _host.Step(5);
        Assert.True(source.IsPlaying);

        _host.Pause();
        _host.Step(20);
        Assert.True(source.IsPlaying);
        _host.Resume();
        _host.Step(6);
        Assert.False(source.IsPlaying);
        Assert.False(AudioDevice.IsAudible);
    }

    [Fact]
    public void Pausing_the_app_pauses_the_backend_and_resuming_resumes_it()
    {
        _host.Step();
        _ = new SceneObject("Any").AddComponent<AudioSource>();
        _host.Pause();
        _host.Resume();
        Assert.Equal(["paused True", "paused False"], _backend.Calls);
    }

    [Theory]
    [InlineData("wav", 1.5f, 2, 22050)]
    [InlineData("ogg", 2.0f, 1, 44100)]
    public void Clips_read_their_length_channels_and_rate_from_the_file(string kind, float seconds, int channels, int rate)
    {
        var path = Path.Combine(_host.DataDirectory, "clip." + kind);
        File.WriteAllBytes(path, kind == "wav" ? Wav(seconds, channels, rate) : Ogg(seconds, channels, rate));

        var clip = AudioClip.FromFile(path);

        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal("clip", clip.Name);
    }

    /// <summary>
    /// The second case opens as a proper RIFF WAVE file but has no format chunk, and the third ends
    /// after the four-byte page mark, so knowing the first bytes is not enough.
    /// </summary>
    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    [InlineData("OggS")]
    public void A_file_that_is_not_a_sound_is_refused_with_its_path(string contents)
    {
        var path = Path.Combine(_host.DataDirectory, "broken.bin");
        File.WriteAllText(path, contents);

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains("broken.bin", error.Message);
    }

    /// <summary>
    /// Builds a silent 16-bit PCM file: a 44-byte header, then zeroed samples. Half a second of
    /// mono at 8000 Hz is 4000 frames, so 8000 data bytes and 8044 in all.
    /// </summary>
    private static byte[] Wav(float seconds, int channels, int rate)
    {
        var dataSize = (int)(seconds * rate) * channels * 2;
        var bytes = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        return bytes;
    }

    /// <summary>Two OGG pages: the Vorbis identification header, and a last page whose granule position is the length.</summary>
    private static byte[] Ogg(float seconds, int channels, int rate)
    {
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        // The page's one segment holds the whole 30-byte packet, which starts at offset 28, after
        // the 27-byte page header and this one-entry segment table.
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        first[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), rate);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), (long)(seconds * rate));
        // The zero bytes keep the last page from following the first directly, so its granule
        // position has to be found further on.
        return [.. first, .. new byte[100], .. last];
    }

    /// <summary>
    /// Voices are given this backend's own list, so their calls and its calls stand in the order
    /// they happened.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public bool IsReady => true;

        public IAudioVoice? CreateVoice(AudioClip clip)
        {
            Calls.Add($"create {clip.Name}");
            return new Voice(Calls);
        }

        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"oneshot {clip.Name} {volume}");

        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");

        public void Update()
        {
        }

        private sealed class Voice(List<string> calls) : IAudioVoice
        {
            public void Play(float volume, bool loop) => calls.Add($"play {volume} {loop}");

            public void Stop() => calls.Add("stop");

            public void SetPaused(bool paused) => calls.Add($"voice paused {paused}");

            public void SetVolume(float volume) => calls.Add($"volume {volume}");

            public void SetLoop(bool loop) => calls.Add($"loop {loop}");

            public void Dispose()
            {
            }
        }
    }
}
