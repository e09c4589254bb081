namespace Crease.Engine;

/// <summary>Easing functions from [0, 1] to [0, 1] for motion that starts and ends gently.</summary>
public static class Easing
{
    /// <summary>Unchanged.</summary>
    public static float Linear(float t) => Math.Clamp(t, 0f, 1f);

    /// <summary>Slow start, fast end.</summary>
    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }

    /// <summary>Fast start, slow end.</summary>
    public static float OutCubic(float t)
    {
        t = 1 - Math.Clamp(t, 0f, 1f);
        return 1 - t * t * t;
    }

    /// <summary>Slow start and end, fast middle.</summary>
    public static float InOutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    }

    /// <summary>A gentle sine-shaped ease in and out.</summary>
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f)) - 1) / 2;

    /// <summary>Overshoots a little, then settles: a friendly pop.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        t = Math.Clamp(t, 0f, 1f) - 1;
        return 1 + c3 * t * t * t + c1 * t * t;
    }
}
