using Crease.Engine;
using GameComponents.SceneTransitionEffect;

namespace Crease.Game.Tests.Effects;

/// <summary>A fade on its own: a top canvas with the animator and the effect, and a full-screen cover below it (the app's window tests check the scene's own fade).</summary>
internal sealed class FadeRig
{
    public FadeRig(SceneTransitionEffectEvent channel)
    {
        var root = RectTransform.NewObject("Transition");
        root.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var cover = RectTransform.NewObject("Cover", root);
        cover.Stretch();
        Group = cover.SceneObject.AddComponent<CanvasGroup>();
        cover.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.16f, 0.13f, 0.11f));
        cover.SceneObject.SetActive(false);
        Cover = cover.SceneObject;
        var anim = root.SceneObject.AddComponent<Animator>(a => a.Controller = FadeAnimation.CreateController("Cover"));
        Effect = root.SceneObject.AddComponent<SceneTransitionEffect>(e =>
        {
            e.transitionEffectEvent = channel;
            e.anim = anim;
        });
    }

    public SceneObject Cover { get; }

    public CanvasGroup Group { get; }

    public SceneTransitionEffect Effect { get; }

    /// <summary>How much of the screen the cover hides now, 0 to 1.</summary>
    public float Coverage => Cover.ActiveSelf ? Group.Alpha : 0;
}
