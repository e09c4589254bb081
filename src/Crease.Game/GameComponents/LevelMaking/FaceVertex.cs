namespace GameComponents.LevelMaking;

/// <summary>A corner of a paper face: where it sits on the flat paper and where folding has taken it.</summary>
public readonly record struct FaceVertex(Point2 Flat, Point2 Current);
