using System.Collections;

namespace GameComponents.CongratsParticle;

/// <summary>Bursts its particle system again and again while enabled: after <see cref="burstParticleDelay"/>, then every <see cref="burstParticleDeltaTime"/> seconds.</summary>
/// <remarks>Each enable starts a new sequence from the delay; disabling ends it.</remarks>
public sealed class LevelCompleteParticle : Component
{
    public ParticleSystem? ps;
    public EditorEvent onBurst = new();
    public int burstParticleCount = 60;
    public float burstParticleDelay = 0.2f;
    public float burstParticleDeltaTime = 1.2f;

    private FrameTask? _bursts;

    protected override void OnEnable() => _bursts = StartTask(IeBurst());

    protected override void OnDisable()
    {
        // Tasks stop with the object, but not when only the component is switched off.
        StopTask(_bursts);
        _bursts = null;
    }

    private IEnumerator IeBurst()
    {
        yield return Wait.Seconds(burstParticleDelay);
        while (true)
        {
            if (EngineObject.Exists(ps))
                ps.Emit(burstParticleCount);
            onBurst.Invoke();
            yield return Wait.Seconds(burstParticleDeltaTime);
        }
    }
}
