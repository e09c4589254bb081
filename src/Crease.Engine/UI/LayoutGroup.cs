using System.Numerics;

namespace Crease.Engine;

/// <summary>Arranges the active children of its UI rectangle in the layout stage.</summary>
/// <remarks>
/// Children are placed from the top-left: the group sets their anchors to its upper-left corner and their
/// anchored positions, keeping their pivots. A group arranges again only when its rectangle, its settings or
/// its children (their number, order, active flags or sizes) changed, so a still list costs a quick check.
/// </remarks>
public abstract class LayoutGroup : Component
{
    [EditorField]
    private Padding _padding;

    [EditorField]
    private Alignment _childAlignment = Alignment.UpperLeft;

    [EditorField]
    private bool _fitContentHeight;

    private int _arrangedSignature;
    private bool _arranged;

    /// <summary>Space kept free inside the group's edges.</summary>
    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public Alignment ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>True to make the group's own height fit its children (a scroll view's content).</summary>
    public bool FitContentHeight { get => _fitContentHeight; set { _fitContentHeight = value; SetDirty(); } }

    /// <summary>The group's rectangle.</summary>
    protected RectTransform Rect => (RectTransform)Transform;

    /// <summary>Arranges again at the next layout stage.</summary>
    public void SetDirty() => _arranged = false;

    /// <summary>Places the children now.</summary>
    internal void Arrange()
    {
        ArrangeChildren();
        _arrangedSignature = Signature();
        _arranged = true;
    }

    internal bool NeedsArrange(bool rectChanged) => !_arranged || rectChanged || Signature() != _arrangedSignature;

    /// <summary>Places the children that take part, in sibling order.</summary>
    protected abstract void ArrangeChildren();

    /// <summary>The number of children that take part.</summary>
    protected int CountChildren()
    {
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (TakesPart(children[i]))
                count++;
        }
        return count;
    }

    /// <summary>True for an active UI child that does not ask to be left out.</summary>
    protected static bool TakesPart(Transform child)
        => child is RectTransform && child.SceneObject.ActiveSelf
           && child.SceneObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    /// <summary>Puts <paramref name="child"/>'s rectangle at <paramref name="topLeft"/> (from the group's top-left corner, y down) with <paramref name="size"/>.</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        var pivot = child.Pivot;
        var anchor = new Vector2(0, 1);
        if (child.AnchorMin != anchor)
            child.AnchorMin = anchor;
        if (child.AnchorMax != anchor)
            child.AnchorMax = anchor;
        if (child.SizeDelta != size)
            child.SizeDelta = size;
        var position = new Vector2(topLeft.X + pivot.X * size.X, -(topLeft.Y + (1 - pivot.Y) * size.Y));
        if (child.AnchoredPosition != position)
            child.AnchoredPosition = position;
    }

    /// <summary>The child's size as the group sees it: a layout element's preferred size, else its own.</summary>
    protected static Vector2 SizeOf(RectTransform child)
    {
        var size = child.SizeDelta;
        if (child.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            if (element.PreferredWidth >= 0)
                size.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0)
                size.Y = element.PreferredHeight;
        }
        return size;
    }

    /// <summary>Sets the group's own height to <paramref name="height"/> when it fits its content.</summary>
    protected void FitHeight(float height)
    {
        if (_fitContentHeight && Math.Abs(Rect.Rect.Height - height) > 0.001f)
            Rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(Rect.Rect.Size);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPart(child))
                continue;
            var rect = (RectTransform)child;
            hash.Add(child.SceneObject.InstanceId);
            hash.Add(SizeOf(rect));
            hash.Add(rect.Pivot);
            hash.Add(rect.AnchoredPosition);
        }
        return hash.ToHashCode();
    }
}
