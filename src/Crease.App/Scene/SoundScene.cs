using Crease.Engine;
using Packs.Popup.ButtonTemplateHelper;
using Packs.SoundManager;

namespace Crease.App.Scene;

/// <summary>The sound manager under the saved sound and music switches, the game's clips and the calm music loop.</summary>
internal static class SoundScene
{
    public static SoundArea Build(SceneOptions options, SavedDataArea saved)
    {
        var sounds = new GameSounds(options.Content("sounds"));
        var channel = SharedAsset.Create<SoundManagerEvent>("Sound Manager Event");
        var manager = new SceneObject("Sound Manager").AddComponent<Packs.SoundManager.SoundManager>(m =>
        {
            m.soundManagerEvent = channel;
            m.soundOnSwitch = saved.SoundOn;
            m.musicOnSwitch = saved.MusicOn;
        });
        if (sounds.Music is { } music)
            new SceneObject("Music").AddComponent<MusicStarter>(s =>
            {
                s.channel = channel;
                s.music = music;
            });

        var press = sounds.Press;
        var click = SharedAsset.Create<PlaySoundButtonTemplate>("Press Sound", t =>
        {
            if (press is not null)
                t.playSoundEvent.Bind(channel, c => c.PlayEffect(press));
        });
        var squeeze = SharedAsset.Create<ScaleAnimButtonTemplate>("Press Squeeze", t => t.resetWhenPointerUp = true);
        return new SoundArea(manager, channel, sounds, [click, squeeze]);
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

/// <summary>What the sound area made.</summary>
/// <param name="Manager">The sound manager under the saved sound and music switches.</param>
/// <param name="Channel">The sound manager's event channel: effects and loops are played through it.</param>
/// <param name="Sounds">The game's clips.</param>
/// <param name="ButtonElements">The press sound and the squeeze every button carries.</param>
internal sealed record SoundArea(Packs.SoundManager.SoundManager Manager, SoundManagerEvent Channel, GameSounds Sounds, ButtonTemplateElement[] ButtonElements);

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
