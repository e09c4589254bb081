/*
 * Checks how the sound manager plays looped clips and one-shot effects when asked through a shared
 * event asset, and how it follows the sound and music switches. The fixture creates a headless
 * host, a channel, two switches and three clips, and Manager adds a component wired to them. The
 * tests then speak mainly to the channel and read the audio sources that result, so a manager must
 * exist before a request gets a source back.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.DataManager;
using Packs.SoundManager;

namespace Crease.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the assets and clips
    /// below are made; keep it first.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SoundManagerEvent _channel = SharedAsset.Create<SoundManagerEvent>("Sound");
    private readonly SavedDataBoolObject _soundOn = UiScene.Bool("SoundOn", true);
    private readonly SavedDataBoolObject _musicOn = UiScene.Bool("MusicOn", true);
    private readonly AudioClip _press = AudioClip.FromFile(ContentFolder.Path("sounds", "press.wav"));
    private readonly AudioClip _music = AudioClip.FromFile(ContentFolder.Path("sounds", "music.ogg"));
    private readonly AudioClip _win = AudioClip.FromFile(ContentFolder.Path("sounds", "win.wav"));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The slots are filled in the callback given to AddComponent, so the new manager already
    /// answers on the channel when this returns.
    /// </summary>
    private Packs.SoundManager.SoundManager Manager(string name = "Sound manager") => new SceneObject(name).AddComponent<Packs.SoundManager.SoundManager>(m =>
    {
        m.soundManagerEvent = _channel;
        m.soundOnSwitch = _soundOn;
        m.musicOnSwitch = _musicOn;
    });

    [Fact]
    public void Looping_a_clip_twice_uses_one_source_and_restarts_it_and_a_stopped_loop_keeps_its_source()
    {
        var manager = Manager();
        var source = _channel.PlayLoop(_music)!;
        // One simulated second moves the position away from zero, so the zero asserted after the
        // next PlayLoop shows a restart.
        _host.StepSeconds(1);
        Assert.InRange(source.Time, 0.9f, 1.1f);

        Assert.Same(source, _channel.PlayLoop(_music));
        Assert.Equal(0, source.Time);
        Assert.True(source is { IsPlaying: true, Loop: true, PlayOnStart: false });
        _channel.StopLoop(_music);
        Assert.False(source.IsPlaying);
        // A third start of the same clip, now after a stop: the count of two below shows that the
        // stopped source was taken up again.
        _channel.PlayALoop(_music);

        Assert.True(source.IsPlaying);
        var sources = new List<AudioSource>();
        manager.SceneObject.GetComponents(sources);
        Assert.Equal(2, sources.Count); // the effect source and the one loop
    }

    [Fact]
    public void Music_off_keeps_loops_playing_silent_and_music_on_raises_every_loop()
    {
        _musicOn.Value = false;
        // Created after the switch went off, so the zero volume comes from the stored value and
        // not from a change the manager heard.
        Manager();
        var music = _channel.PlayLoop(_music)!;
        var ambience = _channel.PlayLoop(_win)!;
        Assert.Equal(0, music.Volume);
        Assert.True(music.IsPlaying);

        _musicOn.Value = true;

        Assert.Equal(1, music.Volume);
        Assert.Equal(1, ambience.Volume);
    }

    [Fact]
    public void Effects_overlap_and_sound_off_silences_later_effects()
    {
        var manager = Manager();
        var effects = manager.EffectSource!;

        _channel.PlayEffect(_press);
        _channel.PlayEffect(_win);
        Assert.Equal(2, effects.OneShotsPlaying);
        Assert.Null(effects.Clip); // one-shots leave the source's own clip alone
        Assert.Equal(1, effects.Volume);

        _soundOn.Value = false;
        Assert.Equal(0, effects.Volume);
        _host.StepSeconds(2);
        Assert.Equal(0, effects.OneShotsPlaying);
    }

    [Fact]
    public void Stopping_a_clip_never_looped_or_a_request_with_no_manager_does_nothing()
    {
        // No manager has taken the channel yet, so PlayLoop has no source to give and the other
        // two requests must simply return.
        Assert.Null(_channel.PlayLoop(_music));
        _channel.PlayEffect(_press);
        _channel.StopLoop(_music);

        var manager = Manager();
        _channel.StopLoop(_win);
        EngineObject.Destroy(manager.SceneObject);
        _host.Step();

        Assert.Null(_channel.PlayLoop(_music)); // the slot still names the destroyed manager
    }

    [Fact]
    public void Init_again_takes_the_channel_back_and_the_switches_still_work()
    {
        var first = Manager("First");
        var second = Manager("Second");
        // The manager created last holds the channel, until the first one claims it again through
        // Init.
        Assert.Same(second, _channel.SoundManager);

        first.Init();
        // The repeated call checks that a second Init leaves the switches working: the loop must
        // still go to 0 and back to 1.
        first.Init();
        Assert.Same(first, _channel.SoundManager);

        var loop = first.PlayLoop(_music)!;
        _musicOn.Value = false;
        Assert.Equal(0, loop.Volume);
        _musicOn.Value = true;
        Assert.Equal(1, loop.Volume);
    }

    [Fact]
    public void The_scene_may_give_the_effect_source_and_the_loop_object()
    {
        var store = new SceneObject("Loops");
        var effects = new SceneObject("Effects").AddComponent<AudioSource>(s => s.PlayOnStart = false);
        var manager = new SceneObject("Sound").AddComponent<Packs.SoundManager.SoundManager>(m =>
        {
            m.soundManagerEvent = _channel;
            m.EffectSource = effects;
            m.LoopStore = store.Transform;
        });

        var loop = _channel.PlayLoop(_music)!;

        Assert.Same(store, loop.SceneObject);
        Assert.Same(effects, manager.EffectSource);
        // With both slots given, loops land on the store object and effects on the given source,
        // so the manager's own object must hold no source.
        Assert.Null(manager.GetComponent<AudioSource>());
        Assert.Equal(1, loop.Volume); // switches left unset count as on
    }
}
