namespace Crease.Engine;

/// <summary>Seedable random numbers for the game; the same seed gives the same sequence. Each run has its own sequence.</summary>
public static class Random
{
    private static System.Random Source => RunContext.Current.Random;

    /// <summary>Restarts the calling run's sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => RunContext.Current.Random = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);
}
