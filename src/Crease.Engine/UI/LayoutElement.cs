namespace Crease.Engine;

/// <summary>Tells the layout group above an object what size it wants, or to leave it out.</summary>
public sealed class LayoutElement : Component
{
    [EditorField]
    private float _preferredWidth = -1;

    [EditorField]
    private float _preferredHeight = -1;

    [EditorField]
    private bool _ignoreLayout;

    /// <summary>The width to give it; negative to keep its own.</summary>
    public float PreferredWidth { get => _preferredWidth; set => _preferredWidth = value; }

    /// <summary>The height to give it; negative to keep its own.</summary>
    public float PreferredHeight { get => _preferredHeight; set => _preferredHeight = value; }

    /// <summary>True to leave the object where it is, outside the group's arrangement.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
}
