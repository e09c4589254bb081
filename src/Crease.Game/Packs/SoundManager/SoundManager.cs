using Packs.DataManager;

namespace Packs.SoundManager;

/// <summary>The game's sound manager: registers with its channel and follows the saved sound and music switches.</summary>
/// <remarks>Turning music off leaves loops playing at volume 0, so turning it on again resumes them where they are.</remarks>
public sealed class SoundManager : global::SoundManager.AbstractSoundManager
{
    public SoundManagerEvent? soundManagerEvent;
    public SavedDataBoolObject? soundOnSwitch;
    public SavedDataBoolObject? musicOnSwitch;

    /// <summary>Runs the base set-up once, then on every call registers, subscribes to the switches (never twice) and applies them.</summary>
    public override void Init()
    {
        base.Init();
        if (EngineObject.Exists(soundManagerEvent))
            soundManagerEvent.SoundManager = this;
        if (EngineObject.Exists(soundOnSwitch))
        {
            soundOnSwitch.OnDataChanged -= OnSoundSwitch;
            soundOnSwitch.OnDataChanged += OnSoundSwitch;
        }
        if (EngineObject.Exists(musicOnSwitch))
        {
            musicOnSwitch.OnDataChanged -= OnMusicSwitch;
            musicOnSwitch.OnDataChanged += OnMusicSwitch;
        }
        // A switch the scene left unset cannot be turned off, so it counts as on.
        MusicVolume = !EngineObject.Exists(musicOnSwitch) || musicOnSwitch.Value ? 1 : 0;
        SoundVolume = !EngineObject.Exists(soundOnSwitch) || soundOnSwitch.Value ? 1 : 0;
    }

    private void OnSoundSwitch(bool on) => SoundVolume = on ? 1 : 0;

    private void OnMusicSwitch(bool on) => MusicVolume = on ? 1 : 0;
}
