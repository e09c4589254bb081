namespace Crease.Engine;

/// <summary>How opaque a UI node draws: the one rule the UI renderer draws by and the frame fingerprint digests by.</summary>
public static class UiOpacity
{
    /// <summary>Below this a node and its children draw nothing.</summary>
    public const float Invisible = 0.001f;

    /// <summary>
    /// The opacity <paramref name="obj"/> and its children draw with, given the opacity of its parent: its canvas
    /// group's alpha multiplied in; zero when it is inactive or its canvas is switched off.
    /// </summary>
    public static float Of(SceneObject obj, float parentAlpha)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveInHierarchy)
            return 0;
        var alpha = parentAlpha;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha *= group.Alpha;
                    break;
                case Canvas { Enabled: false }:
                    return 0;
            }
        }
        return alpha;
    }
}
