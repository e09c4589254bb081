/*
 * Advances the game-time clocks of the registered audio sources in the animation stage, then
 * updates the backend if one is installed. Sources register through Current in their OnEnable and
 * leave through Existing in their OnDisable.
 */
namespace Crease.Engine;

/// <summary>The enabled audio sources of one run: their clocks, the backend's frame, and pausing with the app.</summary>
internal sealed class AudioSystem
{
    private static readonly PerRun<AudioSystem> _perRun = new(static runtime => new AudioSystem(runtime));

    private readonly List<AudioSource> _sources = [];

    private AudioSystem(EngineRuntime runtime)
    {
        runtime.AddStage(FramePhase.Animation, Step);
        runtime.PauseChanged += OnPauseChanged;
    }

    public static AudioSystem Current => _perRun.Value;

    public static AudioSystem? Existing => _perRun.Existing;

    public void Add(AudioSource source)
    {
        // A source listed twice would tick twice a frame: with a 0.02 s step its time would
        // advance 0.04 s.
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    public void Remove(AudioSource source) => _sources.Remove(source);

    private void Step()
    {
        var dt = Time.DeltaTime;
        // Tick only updates the source's own fields and calls no listeners, so the list cannot
        // change during this loop.
        for (var i = 0; i < _sources.Count; i++)
            _sources[i].Tick(dt);
        AudioDevice.Backend?.Update();
    }

    private static void OnPauseChanged(bool paused) => AudioDevice.Backend?.SetPaused(paused);
}
