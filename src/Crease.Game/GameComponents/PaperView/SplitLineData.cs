namespace GameComponents.PaperView;

/// <summary>A fold line: the indexes of its two end points in the vertex array of the level mesh as authored.</summary>
/// <remarks>The order of the two points changes no result of a fold: every side test is taken relative to the icon centre.</remarks>
[Serializable]
public struct SplitLineData : IEquatable<SplitLineData>
{
    public int indexPoint1;
    public int indexPoint2;

    public SplitLineData(int indexPoint1, int indexPoint2)
    {
        this.indexPoint1 = indexPoint1;
        this.indexPoint2 = indexPoint2;
    }

    public readonly bool Equals(SplitLineData other) => indexPoint1 == other.indexPoint1 && indexPoint2 == other.indexPoint2;

    public override readonly bool Equals(object? obj) => obj is SplitLineData other && Equals(other);

    public override readonly int GetHashCode() => unchecked((indexPoint1 * 397) ^ indexPoint2);

    public override readonly string ToString() => $"({indexPoint1}, {indexPoint2})";

    public static bool operator ==(SplitLineData left, SplitLineData right) => left.Equals(right);

    public static bool operator !=(SplitLineData left, SplitLineData right) => !left.Equals(right);
}
