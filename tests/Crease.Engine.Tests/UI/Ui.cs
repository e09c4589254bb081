/*
 * Builds the canvases, boxes, images and buttons that UI tests share, and measures the result on
 * the screen. Image and Button both start from Box, which sets only position and size and leaves
 * anchors and pivot at their defaults in the middle. ScreenRect needs a frame to have run first,
 * because layout happens there.
 */
using System.Numerics;

namespace Crease.Engine.Tests.UI;

/// <summary>Small builders for UI under test.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rect = RectTransform.NewObject(name);
        rect.SceneObject.AddComponent<CanvasScaler>();
        return rect.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>A fixed-size rectangle centred on <paramref name="center"/> (canvas units from the parent's centre).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Image(Transform parent, string name, Vector2 center, Vector2 size)
        => Box(parent, name, center, size).SceneObject.AddComponent<Image>();

    /// <summary>
    /// A click appends the button's name, so buttons sharing one list record the order of their
    /// clicks; with null no listener is added.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var obj = Box(parent, name, center, size).SceneObject;
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        if (clicks is not null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen rectangle of a laid-out UI rectangle (no rotation).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are the lower-left and upper-right ones, enough to describe an unrotated
        // rectangle.
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
