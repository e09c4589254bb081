using System.Numerics;

namespace Crease.Engine;

/// <summary>Something a canvas draws in a UI rectangle (an image, a label), with a colour and a pointer-hit flag.</summary>
public abstract class Graphic : Component
{
    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private bool _raycastTarget = true;

    /// <summary>The colour; its alpha fades the graphic.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>True when the pointer can hit this graphic (and the handlers on it or above it).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The graphic's rectangle; null when its object has a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>A colour a selectable multiplies in to show its state (pressed, disabled).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>, before any group alpha.</summary>
    public Color DrawColor => _color * StateTint;

    /// <summary>True when the screen point lies over this graphic as drawn.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform is { } rect && rect.ContainsScreenPoint(screenPoint);
}
