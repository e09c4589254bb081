namespace Crease.Engine;

/// <summary>The fractions an <see cref="Alignment"/> stands for.</summary>
public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (a fraction of the free space above the content).</summary>
    public static float FromTop(this Alignment alignment) => (int)alignment / 3 * 0.5f;
}
