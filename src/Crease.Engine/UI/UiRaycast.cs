using System.Numerics;

namespace Crease.Engine;

/// <summary>Walks a canvas in reverse drawing order to find the raycast targets under a screen point.</summary>
internal static class UiRaycast
{
    /// <summary>The topmost target under the point below <paramref name="node"/>, or null.</summary>
    public static Graphic? First(Transform node, Vector2 point)
    {
        if (!Enters(node, point))
            return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (First(children[i], point) is { } hit)
                return hit;
        }
        return Own(node, point);
    }

    /// <summary>Every target under the point below <paramref name="node"/>, topmost first.</summary>
    public static void All(Transform node, Vector2 point, List<Graphic> results)
    {
        if (!Enters(node, point))
            return;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            All(children[i], point, results);
        if (Own(node, point) is { } hit)
            results.Add(hit);
    }

    /// <summary>False when nothing at or below the node can be hit: inactive, a group that lets hits through, a mask the point is outside, a disabled nested canvas.</summary>
    private static bool Enters(Transform node, Vector2 point)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { BlocksRaycasts: false } group when group.IsActiveAndEnabled:
                    return false;
                case RectMask mask when mask.IsActiveAndEnabled && node is RectTransform rect && !rect.ContainsScreenPoint(point):
                    return false;
                case Canvas { Enabled: false }:
                    return false;
            }
        }
        return true;
    }

    private static Graphic? Own(Transform node, Vector2 point)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && graphic.HitTest(point))
                return graphic;
        }
        return null;
    }
}
