using Crease.Engine;
using Packs.Popup.ButtonTemplateHelper;
using Packs.SoundManager;

namespace Crease.App.Scene;

/// <summary>The sound manager under the saved sound and music switches, the game's clips and the calm music loop.</summary>
internal static class SoundScene
{
    public static void Build(SceneContext scene)
    {
        scene.Sounds = new GameSounds(scene.Content("sounds"));
        var channel = SharedAsset.Create<SoundManagerEvent>("Sound Manager Event");
        scene.SoundChannel = channel;
        new SceneObject("Sound Manager").AddComponent<Packs.SoundManager.SoundManager>(m =>
        {
            m.soundManagerEvent = channel;
            m.soundOnSwitch = scene.SoundOn;
            m.musicOnSwitch = scene.MusicOn;
        });
        if (scene.Sounds.Music is { } music)
            new SceneObject("Music").AddComponent<MusicStarter>(s =>
            {
                s.channel = channel;
                s.music = music;
            });

        var press = scene.Sounds.Press;
        var click = SharedAsset.Create<PlaySoundButtonTemplate>("Press Sound", t =>
        {
            if (press is not null)
                t.playSoundEvent.Bind(channel, c => c.PlayEffect(press));
        });
        var squeeze = SharedAsset.Create<ScaleAnimButtonTemplate>("Press Squeeze", t => t.resetWhenPointerUp = true);
        UiKit.ButtonElements = [click, squeeze];
    }

    /// <summary>Starts the music loop once the sound manager is up.</summary>
    private sealed class MusicStarter : Component
    {
        public SoundManagerEvent? channel;
        public AudioClip? music;

        protected override void Start()
        {
            if (Exists(channel) && music is not null)
                channel.PlayALoop(music);
        }
    }
}

/// <summary>The game's sound clips, each null when its file is missing.</summary>
internal sealed class GameSounds(string directory)
{
    public AudioClip? Press { get; } = Load(directory, "press.wav");

    public AudioClip? Fold { get; } = Load(directory, "fold.wav");

    public AudioClip? Unfold { get; } = Load(directory, "unfold.wav");

    public AudioClip? Wrong { get; } = Load(directory, "wrong.wav");

    public AudioClip? Win { get; } = Load(directory, "win.wav");

    public AudioClip? Music { get; } = Load(directory, "music.ogg");

    private static AudioClip? Load(string directory, string file)
    {
        var path = Path.Combine(directory, file);
        try
        {
            return AudioClip.FromFile(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot load sound {path}: {e.Message}");
            return null;
        }
    }
}
