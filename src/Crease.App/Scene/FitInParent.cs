using System.Numerics;
using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>Shrinks a card evenly when its parent is too low or too narrow for it (a landscape window), never grows it.</summary>
internal sealed class FitInParent : Component
{
    /// <summary>Share of the parent's height and width the card may take.</summary>
    public float margin = 0.94f;

    protected override void Update()
    {
        if (Transform is not RectTransform rect || rect.ParentRect is not { } parent)
            return;
        var size = rect.SizeDelta;
        var room = parent.Rect;
        if (size.X <= 0 || size.Y <= 0 || room.Width <= 0 || room.Height <= 0)
            return;
        var scale = MathF.Min(1f, MathF.Min(room.Height * margin / size.Y, room.Width * margin / size.X));
        if (MathF.Abs(rect.LocalScale.X - scale) > 0.001f)
            rect.LocalScale = new Vector3(scale, scale, 1);
    }
}
