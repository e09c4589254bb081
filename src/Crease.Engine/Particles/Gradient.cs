// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>A colour over a 0-1 span, blended between keys; used for a particle's colour over its life.</summary>
[Serializable]
public sealed class Gradient
{
    [EditorField]
    private float[] _times = [0, 1];

    [EditorField]
    private Color[] _colors = [Color.White, Color.White];

    /// <summary>White all along.</summary>
    public Gradient()
    {
    }

    /// <summary>A gradient through <paramref name="keys"/> (time in [0, 1], colour), in time order.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = [.. sorted.Select(k => k.Time)];
        _colors = [.. sorted.Select(k => k.Color)];
    }

    /// <summary>The colour at <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        if (t <= _times[0])
            return _colors[0];
        for (var i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                return Color.Lerp(_colors[i - 1], _colors[i], span <= 0 ? 1 : (t - _times[i - 1]) / span);
            }
        }
        return _colors[^1];
    }
}
