using System.Numerics;

namespace GameComponents.LevelEditor;

/// <summary>The editor's sheet picture as the pointer meets it: presses, drags and releases, handed to the screen in paper units.</summary>
public class EditorSheetInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public LevelEditorScreen? screen;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Exists(screen) && ToPaper(eventData.Position) is { } p)
            screen.PointerDown(p);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Exists(screen) && ToPaper(eventData.Position) is { } p)
            screen.PointerDrag(p);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Exists(screen))
            screen.PointerUp(ToPaper(eventData.Position));
    }

    /// <summary>The paper point under a screen point, or nothing outside the picture.</summary>
    private LevelMaking.Point2? ToPaper(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rect)
            return null;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), rect.WorldToLocalMatrix);
        var r = rect.Rect;
        var uv = new Vector2((local.X - r.XMin) / r.Width, 1 - ((local.Y - r.YMin) / r.Height));
        if (uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1)
            return null;
        return EditorDrawing.ToPaper(uv);
    }
}
