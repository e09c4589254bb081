using System.Numerics;
using Crease.Engine;

namespace Crease.App.Tests.Driver;

/// <summary>Finds what a player sees in a running scene: objects by name, labels by their text, and where they lie on the screen.</summary>
internal static class SceneQuery
{
    /// <summary>Every object of the run's hierarchy, depth first, templates included.</summary>
    public static IEnumerable<SceneObject> All(EngineRuntime runtime)
    {
        var stack = new Stack<Transform>(runtime.RootTransforms.Reverse());
        while (stack.Count > 0)
        {
            var transform = stack.Pop();
            yield return transform.SceneObject;
            for (var i = transform.ChildCount - 1; i >= 0; i--)
                stack.Push(transform.GetChild(i));
        }
    }

    /// <summary>The objects shown now (active in the hierarchy) named <paramref name="name"/>.</summary>
    public static IEnumerable<SceneObject> Shown(EngineRuntime runtime, string name)
        => All(runtime).Where(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>The one object shown now named <paramref name="name"/>, under an object named <paramref name="under"/> when given.</summary>
    public static RectTransform Find(EngineRuntime runtime, string name, string? under = null)
    {
        var found = Shown(runtime, name).Where(o => under is null || IsUnder(o.Transform, under)).ToList();
        return found.Count switch
        {
            1 => found[0].Transform as RectTransform ?? throw new InvalidOperationException($"'{name}' is not a UI object."),
            0 => throw new InvalidOperationException($"Nothing named '{name}'{Where(under)} is shown."),
            _ => throw new InvalidOperationException($"{found.Count} objects named '{name}'{Where(under)} are shown."),
        };
    }

    /// <summary>The label shown now whose text is <paramref name="text"/>, or null.</summary>
    public static Label? FindText(EngineRuntime runtime, string text)
        => All(runtime).Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Label>())
            .FirstOrDefault(l => l is not null && l.Enabled && string.Equals(l.Text, text, StringComparison.Ordinal));

    /// <summary>The texts of the labels shown now under <paramref name="root"/>.</summary>
    public static IReadOnlyList<string> Texts(Transform root)
        => [.. root.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Enabled && !string.IsNullOrEmpty(l.Text)).Select(l => l.Text)];

    /// <summary>The screen rectangle of <paramref name="rect"/>, in pixels from the bottom-left.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        rect.ForceUpdateRect();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>The screen point at the middle of <paramref name="rect"/>, from the bottom-left.</summary>
    public static Vector2 Centre(RectTransform rect) => ScreenRect(rect).Center;

    private static bool IsUnder(Transform transform, string name)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name == name)
                return true;
        }
        return false;
    }

    private static string Where(string? under) => under is null ? "" : $" under '{under}'";
}
