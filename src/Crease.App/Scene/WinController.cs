using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>The level's win animation: the whole icon pops up over the paper, which turns into its silhouette.</summary>
internal static class WinController
{
    /// <summary>One controller for every level of the run: "Idle", and "Win" on the "Win" trigger.</summary>
    public static AnimatorController Shared => EngineRuntime.Current.GetOrAdd(static _ => Create());

    private static AnimatorController Create()
    {
        var win = SharedAsset.Create<AnimationClip>("Level Win")
            .SetCurve("Icon", AnimatedProperty.Active, AnimationCurve.Constant(0, 1.2f, 1))
            .SetCurve("Icon", AnimatedProperty.ScaleX, Pop())
            .SetCurve("Icon", AnimatedProperty.ScaleY, Pop());
        return SharedAsset.Create<AnimatorController>("Level Animator")
            .AddState("Idle", null)
            .AddState("Win", win)
            .AddTransition("Win", "Win");
    }

    private static AnimationCurve Pop()
    {
        var curve = new AnimationCurve();
        curve.AddKey(0, 0.6f);
        curve.AddKey(0.35f, 1.08f);
        curve.AddKey(0.6f, 1f);
        curve.AddKey(1.2f, 1f);
        return curve;
    }
}
