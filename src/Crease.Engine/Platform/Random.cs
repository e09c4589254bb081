namespace Crease.Engine;

/// <summary>Seedable random numbers for the game; the same seed gives the same sequence.</summary>
public static class Random
{
    private static System.Random _source = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => _source = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_source.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)_source.NextDouble() * (max - min);
}
