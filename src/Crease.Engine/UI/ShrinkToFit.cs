using System.Numerics;

namespace Crease.Engine;

/// <summary>Shrinks a fixed-size rectangle evenly when its parent is too low or too narrow for it, and never grows it.</summary>
/// <remarks>
/// A card laid out for a tall window keeps its proportions in a low or narrow one: its scale becomes the
/// largest factor up to 1 at which it fits inside <see cref="Margin"/> of the parent's rectangle. It reads the
/// parent's rectangle as of the last layout, once a frame, so a card that shows again after a resize fits
/// before it is drawn.
/// </remarks>
public sealed class ShrinkToFit : Component
{
    [EditorField]
    private float _margin = 0.94f;

    /// <summary>The share of the parent's width and height the rectangle may take.</summary>
    public float Margin { get => _margin; set => _margin = value; }

    /// <summary>The largest scale up to 1 at which <paramref name="rect"/>, where it is placed, stays inside <paramref name="margin"/> of a parent rectangle of <paramref name="room"/>.</summary>
    /// <remarks>Only for a rectangle whose anchors meet (a fixed size); a stretched one keeps scale 1.</remarks>
    public static float FitScale(RectTransform rect, Vector2 room, float margin)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.AnchorMin != rect.AnchorMax)
            return 1;
        var scale = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = rect.SizeDelta[axis];
            if (size <= 0 || room[axis] <= 0)
                continue;
            var inset = (1 - margin) / 2 * room[axis];
            var low = -rect.AnchorMin[axis] * room[axis] + inset;
            var high = (1 - rect.AnchorMin[axis]) * room[axis] - inset;
            var position = rect.AnchoredPosition[axis];
            var pivot = rect.Pivot[axis];
            if (pivot > 0)
                scale = MathF.Min(scale, (position - low) / (pivot * size));
            if (pivot < 1)
                scale = MathF.Min(scale, (high - position) / ((1 - pivot) * size));
        }
        return MathF.Max(0.05f, scale);
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (Transform is not RectTransform rect || rect.ParentRect is not { } parent)
            return;
        var scale = FitScale(rect, parent.Rect.Size, _margin);
        if (MathF.Abs(rect.LocalScale.X - scale) > 0.001f)
            rect.LocalScale = new Vector3(scale, scale, 1);
    }
}
