namespace GameComponents.SceneTransitionEffect;

/// <summary>The scene's fade: sets the animator's "Fade" trigger and runs the latest callback when the animation says the screen is covered.</summary>
/// <remarks>
/// The fade clip calls <c>TriggerCallbackWhenHide</c> through an animation event at the moment of full
/// cover (see <see cref="FadeAnimation"/>). The callback is kept, so an animation that calls back again
/// without a new request runs it again.
/// </remarks>
public sealed class SceneTransitionEffect : Component, ISceneTransitionEffect
{
    private static readonly int _fadeNameID = Animator.StringToHash("Fade");

    public SceneTransitionEffectEvent? transitionEffectEvent;
    public Animator? anim;

    private Action? _callBackWhenHide;

    /// <summary>The id of the animator trigger "Fade".</summary>
    public static int FadeNameID => _fadeNameID;

    protected override void OnEnable()
    {
        if (EngineObject.Exists(transitionEffectEvent))
            transitionEffectEvent.Instance = this;
    }

    /// <summary>Keeps <paramref name="callBackWhenHide"/> (replacing an earlier one) and starts the fade.</summary>
    public void Fade(Action callBackWhenHide)
    {
        _callBackWhenHide = callBackWhenHide;
        if (EngineObject.Exists(anim))
            anim.SetTrigger(_fadeNameID);
    }

    // Called by the fade clip's animation event.
    private void TriggerCallbackWhenHide() => _callBackWhenHide?.Invoke();
}
