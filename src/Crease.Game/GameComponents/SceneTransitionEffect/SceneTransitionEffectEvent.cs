namespace GameComponents.SceneTransitionEffect;

/// <summary>The channel to the scene's fade: the effect enabled last, and the request to fade.</summary>
public sealed class SceneTransitionEffectEvent : SharedAsset, ISceneTransitionEffect
{
    /// <summary>The effect registered last; it may no longer exist.</summary>
    public ISceneTransitionEffect? Instance { get; set; }

    /// <summary>Forwards the fade to the registered effect; with none (or one since destroyed) the request and its callback are dropped.</summary>
    public void Fade(Action callBackWhenHide)
    {
        var instance = Instance;
        if (instance is null || (instance is EngineObject engineObject && !EngineObject.Exists(engineObject)))
            return;
        instance.Fade(callBackWhenHide);
    }
}
