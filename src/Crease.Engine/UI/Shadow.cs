using System.Numerics;

namespace Crease.Engine;

/// <summary>A soft shadow under the image on the same object, in the shape of its (rounded) rectangle.</summary>
public sealed class Shadow : Component
{
    [EditorField]
    private Color _color = new(0.16f, 0.12f, 0.08f, 0.22f);

    [EditorField]
    private Vector2 _offset = new(0, -6);

    [EditorField]
    private float _softness = 14;

    /// <summary>The shadow's colour at its darkest.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>How far the shadow sits from the image, in canvas units (down is negative y).</summary>
    public Vector2 Offset { get => _offset; set => _offset = value; }

    /// <summary>How far the shadow fades out beyond the image's edge, in canvas units.</summary>
    public float Softness { get => _softness; set => _softness = Math.Max(0, value); }
}
