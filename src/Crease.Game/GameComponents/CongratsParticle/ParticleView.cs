using System.Numerics;

namespace GameComponents.CongratsParticle;

/// <summary>Plays or emits a particle system at a world position; a target for editor events.</summary>
public sealed class ParticleView : Component
{
    public ParticleSystem? ps;
    public EditorEvent onPlay = new();

    /// <summary>Plays the system where the view stands, then raises <see cref="onPlay"/>.</summary>
    public void Play()
    {
        if (EngineObject.Exists(ps))
            ps.Play();
        onPlay.Invoke();
    }

    /// <summary>Moves the view to <paramref name="worldPosition"/>, then plays.</summary>
    public void Play(Vector3 worldPosition)
    {
        Transform.Position = worldPosition;
        Play();
    }

    /// <summary>Moves the view to <paramref name="worldPosition"/> and emits <paramref name="count"/> particles at once; <see cref="onPlay"/> is not raised.</summary>
    public void Emit(int count, Vector3 worldPosition)
    {
        Transform.Position = worldPosition;
        if (EngineObject.Exists(ps))
            ps.Emit(count);
    }
}
