namespace Crease.Engine;

/// <summary>A range a value is picked from at random, uniformly; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>A value picked from the range.</summary>
    public float Pick() => Min == Max ? Min : Random.Range(Min, Max);
}
