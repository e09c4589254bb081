using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>The level's win animation: the assembled picture lifts off the paper about its own centre, leaving its
/// silhouette below as a soft shadow, while a burst of paper confetti goes up behind it; before the next level it
/// settles back onto the paper.</summary>
/// <remarks>
/// The curves drive children of the level's root: <see cref="IconPath"/> (placed at the icon's centre, so that
/// scaling it keeps the picture where it lies), <see cref="LiftPath"/> below it, and <see cref="BurstsPath"/>,
/// whose bursts run while it is on. The bursts stop early enough for their confetti to have landed before the
/// level is replaced.
/// </remarks>
internal static class WinController
{
    /// <summary>The icon view's object: switched on by the win.</summary>
    public const string IconPath = "Icon";

    /// <summary>The object that scales and lifts the picture.</summary>
    public const string LiftPath = "Icon/Lift";

    /// <summary>The object whose bursting component throws the confetti.</summary>
    public const string BurstsPath = "Celebration/Bursts";

    /// <summary>Seconds the picture takes to pop up to its largest.</summary>
    public const float PopSeconds = 0.22f;

    /// <summary>Seconds from the start of the win until the picture has settled, lifted.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>Seconds during which the confetti bursts run.</summary>
    public const float BurstSeconds = 0.8f;

    /// <summary>Scale at the top of the pop.</summary>
    public const float PopScale = 1.24f;

    /// <summary>Scale of the lifted picture.</summary>
    public const float LiftScale = 1.14f;

    /// <summary>When the picture starts and ends settling back onto the paper.</summary>
    private const float LandStart = 2.45f;
    private const float LandEnd = 2.85f;

    /// <summary>How far, in icon sides, the lifted picture moves toward the light: up and to the left, away from its shadow.</summary>
    private const float LiftX = -0.035f;
    private const float LiftY = 0.055f;

    /// <summary>One controller for every level of the run: "Idle", and "Win" on the "Win" trigger.</summary>
    public static AnimatorController Shared => EngineRuntime.Current.GetOrAdd(static _ => Create());

    private static AnimatorController Create()
    {
        var win = SharedAsset.Create<AnimationClip>("Level Win")
            .SetCurve(IconPath, AnimatedProperty.Active, AnimationCurve.Constant(0, LandEnd, 1))
            .SetCurve(LiftPath, AnimatedProperty.ScaleX, Scale())
            .SetCurve(LiftPath, AnimatedProperty.ScaleY, Scale())
            .SetCurve(LiftPath, AnimatedProperty.PositionX, Lift(LiftX))
            .SetCurve(LiftPath, AnimatedProperty.PositionY, Lift(LiftY))
            .SetCurve(BurstsPath, AnimatedProperty.Active, new AnimationCurve(
                new Keyframe(0, 1), new Keyframe(BurstSeconds, 1), new Keyframe(BurstSeconds + 0.01f, 0)));
        return SharedAsset.Create<AnimatorController>("Level Animator")
            .AddState("Idle", null)
            .AddState("Win", win)
            .AddTransition("Win", "Win");
    }

    /// <summary>From the paper's own size up past the lifted size, back to it, and, at the end, down onto the paper.</summary>
    private static AnimationCurve Scale()
    {
        // Leaves fast and slows into the top (the slope at 0), then eases down to the lifted size and stays.
        var rise = (PopScale - 1) / PopSeconds * 2.2f;
        return new AnimationCurve(
            new Keyframe(0, 1, rise, rise),
            new Keyframe(PopSeconds, PopScale),
            new Keyframe(SettleSeconds, LiftScale),
            new Keyframe(LandStart, LiftScale),
            new Keyframe(LandEnd, 1));
    }

    /// <summary>The lift's offset along one axis: out with the pop, back with the landing.</summary>
    private static AnimationCurve Lift(float offset) => new(
        new Keyframe(0, 0),
        new Keyframe(SettleSeconds, offset),
        new Keyframe(LandStart, offset),
        new Keyframe(LandEnd, 0));
}
