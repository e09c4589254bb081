namespace Crease.Engine;

/// <summary>Works out UI rectangles top-down: anchors against the parent, then layout groups over their children.</summary>
internal static class UiLayout
{
    /// <summary>Lays out the children of <paramref name="parent"/>; <paramref name="parentChanged"/> forces them all.</summary>
    public static void LayoutChildren(RectTransform parent, bool parentChanged)
    {
        var group = parent.SceneObject.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled && group.NeedsArrange(parentChanged))
        {
            group.Arrange();
            // A group that fits its own size to its content has just changed this rectangle.
            if (parent.LayoutDirty && parent.ParentRect is { } grand)
            {
                if (parent.Apply(grand.Rect))
                    Notify(parent);
                parentChanged = true;
            }
        }
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child)
                continue;
            if (!child.SceneObject.ActiveSelf)
            {
                // Worked out when it is shown again.
                if (parentChanged)
                    child.MarkLayoutDirty();
                continue;
            }
            var changed = false;
            if (parentChanged || child.LayoutDirty)
            {
                var before = child.Rect;
                if (child.Apply(parent.Rect))
                    Notify(child);
                changed = child.Rect != before;
            }
            LayoutChildren(child, changed);
        }
    }

    /// <summary>Works out one rectangle from its parent's current one.</summary>
    public static void ComputeRect(RectTransform rect, bool notify)
    {
        if (rect.ParentRect is not { } parent)
            return;
        if (rect.Apply(parent.Rect) && notify)
            Notify(rect);
    }

    /// <summary>Tells the enabled components of the object that its rectangle changed size.</summary>
    public static void Notify(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled)
                EngineRuntime.Current.Invoke(c, static component => component.OnRectTransformDimensionsChange());
        }
    }
}
