namespace GameComponents.LevelMaking;

/// <summary>A convex piece of paper that no fold so far has cut: its corners flat and folded.</summary>
public sealed class Face(IReadOnlyList<FaceVertex> corners, int mirrors = 0)
{
    public IReadOnlyList<FaceVertex> Corners { get; } = corners;

    /// <summary>How many folds have turned this piece over.</summary>
    public int Mirrors { get; } = mirrors;

    /// <summary>True once any fold has moved the piece.</summary>
    public bool HasMoved => Mirrors > 0;

    public IEnumerable<Point2> FlatPolygon => Corners.Select(c => c.Flat);

    public IEnumerable<Point2> CurrentPolygon => Corners.Select(c => c.Current);
}
