using System.Numerics;

namespace Crease.Engine;

/// <summary>One live particle, as the renderer draws it.</summary>
public struct Particle
{
    /// <summary>Position, in world space (or the system's space when it simulates locally).</summary>
    public Vector3 position;

    /// <summary>Velocity in units per second.</summary>
    public Vector3 velocity;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float rotation;

    /// <summary>Rotation speed, degrees per second.</summary>
    public float angularVelocity;

    /// <summary>Size at birth.</summary>
    public float startSize;

    /// <summary>Size now.</summary>
    public float size;

    /// <summary>Colour at birth.</summary>
    public Color startColor;

    /// <summary>Colour now.</summary>
    public Color color;

    /// <summary>Seconds lived.</summary>
    public float age;

    /// <summary>Seconds it lives.</summary>
    public float lifetime;
}
