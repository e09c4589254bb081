namespace Crease.Engine;

/// <summary>Draws a sprite, a texture or a plain (optionally rounded) rectangle in its UI rectangle.</summary>
/// <remarks>
/// Without a sprite or texture the image is a solid colour; <see cref="CornerRadius"/> rounds it, which is how
/// cards and buttons get their shape without a picture. A <see cref="Shadow"/> on the same object draws a soft
/// shadow under it.
/// </remarks>
public sealed class Image : Graphic
{
    [EditorField]
    private Sprite? _sprite;

    [EditorField]
    private Texture2D? _texture;

    [EditorField]
    private ImageType _type;

    [EditorField]
    private bool _preserveAspect;

    [EditorField]
    private float _cornerRadius;

    [EditorField]
    private float _borderScale = 1;

    /// <summary>The sprite drawn; takes precedence over <see cref="Texture"/>.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>A whole texture drawn when there is no sprite.</summary>
    public Texture2D? Texture { get => _texture; set => _texture = value; }

    /// <summary>Simple or nine-sliced.</summary>
    public ImageType Type { get => _type; set => _type = value; }

    /// <summary>Fit the picture inside the rectangle keeping its aspect ratio (simple images only).</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Corner radius in canvas units for a plain rectangle (no sprite or texture).</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }

    /// <summary>Canvas units per sprite border pixel when nine-sliced.</summary>
    public float BorderScale { get => _borderScale; set => _borderScale = value; }

    /// <summary>The texture drawn: the sprite's, else <see cref="Texture"/>, else none.</summary>
    public Texture2D? MainTexture => _sprite?.Texture ?? _texture;

    /// <summary>The sprite's region, or the whole texture, in texture pixels.</summary>
    public Rect SourceRect => _sprite?.Rect ?? (_texture is { } t ? new Rect(0, 0, t.Width, t.Height) : default);
}
