using System.Numerics;

namespace GameComponents.CongratsParticle;

/// <summary>The celebration's look: paper confetti in the game's calm palette that pops up, tumbles and flutters down.</summary>
public static class ConfettiLook
{
    /// <summary>The confetti colours, from the same palette as the paper and cards.</summary>
    public static IReadOnlyList<Color> Palette { get; } =
    [
        new(0.94f, 0.55f, 0.45f), // coral
        new(0.98f, 0.80f, 0.42f), // marigold
        new(0.53f, 0.76f, 0.67f), // sage
        new(0.51f, 0.66f, 0.86f), // cornflower
        new(0.80f, 0.62f, 0.84f), // lilac
    ];

    /// <summary>Sets <paramref name="ps"/> up as confetti; <paramref name="unitsPerMetre"/> scales speeds and sizes (1 in the world, about 100 on a canvas in pixels).</summary>
    /// <param name="ps">The system to set up.</param>
    /// <param name="unitsPerMetre">World units per metre of the scene the confetti flies in.</param>
    /// <param name="first">One end of the colour range.</param>
    /// <param name="second">The other end.</param>
    public static void Apply(ParticleSystem ps, float unitsPerMetre = 1, Color? first = null, Color? second = null)
    {
        ArgumentNullException.ThrowIfNull(ps);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35;
        ps.Radius = 0.3f * unitsPerMetre;
        ps.StartSpeed = new FloatRange(5 * unitsPerMetre, 9 * unitsPerMetre);
        ps.StartLifetime = new FloatRange(1.6f, 2.4f);
        ps.StartSize = new FloatRange(0.12f * unitsPerMetre, 0.22f * unitsPerMetre);
        ps.StartRotation = new FloatRange(0, 360);
        ps.AngularVelocity = new FloatRange(-360, 360);
        ps.Gravity = new Vector3(0, -6 * unitsPerMetre, 0);
        ps.Drag = 1.4f;
        ps.StartColorA = first ?? Palette[0];
        ps.StartColorB = second ?? Palette[3];
        // Fades out over the last fifth of its life, and shrinks a little as it flutters.
        ps.ColorOverLifetime = new Gradient((0, Color.White), (0.8f, Color.White), (1, new Color(1, 1, 1, 0)));
        ps.SizeOverLifetime = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.7f));
        ps.EmissionRate = 0;
        ps.MaxParticles = 400;
        ps.Looping = false;
        ps.PlayOnStart = false;
    }
}
