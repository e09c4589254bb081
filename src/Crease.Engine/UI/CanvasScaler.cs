using System.Numerics;

namespace Crease.Engine;

/// <summary>Scales a canvas so that UI laid out for a reference resolution fits any screen.</summary>
/// <remarks>
/// The scale factor blends, in log space, the factor that fits the reference width and the one that fits
/// the reference height: <see cref="MatchWidthOrHeight"/> 0 keeps the width, 1 the height, 0.5 splits the
/// difference, so a wider or taller window neither crops nor shrinks the layout much on either axis.
/// </remarks>
public sealed class CanvasScaler : Component
{
    [EditorField]
    private Vector2 _referenceResolution = new(540, 960);

    [EditorField]
    private float _matchWidthOrHeight = 0.5f;

    /// <summary>The screen size the UI is laid out for.</summary>
    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }

    /// <summary>0 matches the width, 1 the height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = value; }

    /// <summary>The canvas scale factor for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ScaleFor(float width, float height)
    {
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || width <= 0 || height <= 0)
            return 1;
        var match = Math.Clamp(_matchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(width / _referenceResolution.X);
        var logHeight = MathF.Log2(height / _referenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }
}
