/*
 * Advances registered particle systems in the order they were added, by one shared time step;
 * constructing the world is what hooks Step into the animation phase.
 */
namespace Crease.Engine;

/// <summary>The enabled particle systems of one run, simulated in the frame's animation stage.</summary>
internal sealed class ParticleWorld
{
    private static readonly PerRun<ParticleWorld> _perRun = new(static runtime => new ParticleWorld(runtime));

    private readonly List<ParticleSystem> _systems = [];

    private ParticleWorld(EngineRuntime runtime) => runtime.AddStage(FramePhase.Animation, Step);

    public static ParticleWorld Current => _perRun.Value;

    public static ParticleWorld? Existing => _perRun.Existing;

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Add(ParticleSystem system)
    {
        // A system listed twice would be simulated twice per step, advancing by 2 × dt.
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    private void Step()
    {
        var dt = Time.DeltaTime;
        // Indexing against the live Count lets a Simulate call add systems, where foreach would
        // throw; they run in this same pass.
        for (var i = 0; i < _systems.Count; i++)
            _systems[i].Simulate(dt);
    }
}
