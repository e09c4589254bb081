/*
 * Lets autoplay fold its way through levels in a headless run and checks which clips the game
 * sends to its audio device. RecordingAudio takes the device's place through beforeScene and
 * appends the clip of each one-shot to Played. The test steps the run until there is something to
 * judge, then reads that list.
 */
using Crease.App.Tests.Reliability;
using Crease.Engine;

namespace Crease.App.Tests.GameUi;

/// <summary>The sounds the scene the app builds plays as a level is folded and unfolded. Runs alone: it listens through the process-wide audio device.</summary>
[Collection(nameof(LayoutCheckCollection))]
public sealed class SceneSoundTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-sound-").FullName;
    private readonly RecordingAudio _audio = new();

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Folding_and_unfolding_through_the_pointer_play_the_fold_and_unfold_sounds()
    {
        using var game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 8, Autoplay = true, AutoplayLevels = 2, AutoplayRandomTaps = 6 }, beforeScene: r => r.Context.Audio = _audio);
        var sounds = game.Scene.Sound.Sounds;

        // Stops at the second win or the first unfold sound, within 60 * 240 = 14,400 steps. Two
        // wins alone are not enough to pass: both sounds must be in the list.
        Assert.True(game.Host.StepUntil(() => game.Scene.Autoplay!.Wins >= 2 || _audio.Played.Contains(sounds.Unfold), 60 * 240));

        Assert.Contains(sounds.Fold, _audio.Played);
        Assert.Contains(sounds.Unfold, _audio.Played);
        // A one-shot asked for without a clip would be recorded as null.
        Assert.DoesNotContain(null, _audio.Played);
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public List<AudioClip?> Played { get; } = [];

        public bool IsReady => true;

        public IAudioVoice? CreateVoice(AudioClip clip) => null;

        public void PlayOneShot(AudioClip clip, float volume) => Played.Add(clip);

        public void SetPaused(bool paused)
        {
        }

        public void Update()
        {
        }
    }
}
