using System.Numerics;

namespace Crease.Engine;

/// <summary>Stacks its active children from the top down, each at its own height, optionally stretched to the group's width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    [EditorField]
    private float _spacing;

    [EditorField]
    private bool _controlChildWidth = true;

    /// <summary>Space between children.</summary>
    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>True to stretch every child to the group's width less the padding.</summary>
    public bool ControlChildWidth { get => _controlChildWidth; set { _controlChildWidth = value; SetDirty(); } }

    /// <inheritdoc/>
    protected override void ArrangeChildren()
    {
        var padding = Padding;
        var inner = Rect.Rect.Width - padding.Left - padding.Right;
        var total = 0f;
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!TakesPart(children[i]))
                continue;
            total += SizeOf((RectTransform)children[i]).Y;
            count++;
        }
        if (count > 1)
            total += _spacing * (count - 1);
        FitHeight(padding.Top + total + padding.Bottom);
        var free = Rect.Rect.Height - padding.Top - padding.Bottom - total;
        var y = padding.Top + Math.Max(0, free) * ChildAlignment.FromTop();
        for (var i = 0; i < children.Count; i++)
        {
            if (!TakesPart(children[i]))
                continue;
            var child = (RectTransform)children[i];
            var size = SizeOf(child);
            if (_controlChildWidth)
                size.X = inner;
            var x = padding.Left + (inner - size.X) * ChildAlignment.Horizontal();
            Place(child, new Vector2(x, y), size);
            y += size.Y + _spacing;
        }
    }
}
