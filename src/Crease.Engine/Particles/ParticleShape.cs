namespace Crease.Engine;

/// <summary>Where new particles appear and which way they fly, relative to the system's object.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, flying in a cone of <see cref="ParticleSystem.ConeAngle"/> around the object's up axis.</summary>
    Cone,

    /// <summary>Anywhere on a disc of <see cref="ParticleSystem.Radius"/> in the object's x-y plane, flying outwards.</summary>
    Circle,

    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>, flying up the object's y axis.</summary>
    Box,
}
