namespace GameComponents.SceneTransitionEffect;

/// <summary>The fade asset: an animator controller that, on the trigger "Fade", eases a cover in over the screen, calls back once it is whole, holds, and eases it out.</summary>
/// <remarks>
/// The cover is a child object of the animator (<c>coverPath</c>) carrying a <see cref="CanvasGroup"/> and a
/// full-screen image; it is switched off at rest so it neither draws nor takes the pointer. While it shows it
/// blocks the pointer, so the player cannot tap what is being swapped behind it.
/// </remarks>
public static class FadeAnimation
{
    /// <summary>Seconds the cover takes to come in; the callback runs at this time.</summary>
    public const float CoverSeconds = 0.35f;

    /// <summary>Seconds the screen stays fully covered after the callback.</summary>
    public const float HoldSeconds = 0.15f;

    /// <summary>Seconds the cover takes to go.</summary>
    public const float UncoverSeconds = 0.4f;

    /// <summary>The state at rest.</summary>
    public const string IdleState = "Idle";

    /// <summary>The state that plays the fade.</summary>
    public const string FadeState = "Fade";

    /// <summary>Name of the animation event's method on <see cref="SceneTransitionEffect"/>.</summary>
    public const string CallbackEvent = "TriggerCallbackWhenHide";

    /// <summary>Total length of one fade.</summary>
    public static float Length => CoverSeconds + HoldSeconds + UncoverSeconds;

    /// <summary>Makes the controller for a cover at <paramref name="coverPath"/> below the animator's object.</summary>
    public static AnimatorController CreateController(string coverPath, string name = "SceneFade")
    {
        var idle = SharedAsset.Create<AnimationClip>(name + ".Idle", clip => clip
            .SetCurve(coverPath, AnimatedProperty.GroupAlpha, AnimationCurve.Constant(0, 0, 0))
            .SetCurve(coverPath, AnimatedProperty.Active, AnimationCurve.Constant(0, 0, 0)));
        var covered = CoverSeconds + HoldSeconds;
        var alpha = new AnimationCurve(
            new Keyframe(0, 0),
            new Keyframe(CoverSeconds, 1),
            new Keyframe(covered, 1),
            new Keyframe(Length, 0));
        // On from the first frame to the last: a constant curve, switched off again by the idle state.
        var active = AnimationCurve.Constant(0, Length, 1);
        var fade = SharedAsset.Create<AnimationClip>(name + ".Fade", clip => clip
            .SetCurve(coverPath, AnimatedProperty.GroupAlpha, alpha)
            .SetCurve(coverPath, AnimatedProperty.Active, active)
            .AddEvent(CoverSeconds, CallbackEvent));
        return SharedAsset.Create<AnimatorController>(name, controller => controller
            .AddState(IdleState, idle)
            .AddState(FadeState, fade, next: IdleState)
            .AddTransition("Fade", FadeState));
    }
}
