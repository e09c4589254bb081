namespace GameComponents.LevelMaking;

/// <summary>The whole straight line through a fold segment's two end points, as the fold sees it.</summary>
public sealed class FoldLine
{
    public FoldLine(Point2 p1, Point2 p2)
    {
        P1 = p1;
        P2 = p2;
        var length = (p2 - p1).Length;
        Direction = length > 1e-9 ? (p2 - p1) * (1 / length) : new Point2(0, 0);
    }

    public Point2 P1 { get; }

    public Point2 P2 { get; }

    /// <summary>Unit vector from <see cref="P1"/> to <see cref="P2"/>.</summary>
    public Point2 Direction { get; }

    /// <summary>Distance from the line, positive on the +1 side of the game's side test.</summary>
    public double SignedDistance(Point2 p) => Point2.Cross(Direction, p - P1);

    /// <summary>The game's side test: +1 on the left of P1→P2 or on the line, else −1.</summary>
    public int Side(Point2 p) => SignedDistance(p) >= 0 ? 1 : -1;

    /// <summary>Position along the line, measured from P1.</summary>
    public double Along(Point2 p) => Point2.Dot(Direction, p - P1);

    /// <summary>The mirror image of a point across the line.</summary>
    public Point2 Reflect(Point2 p)
    {
        var foot = P1 + Direction * Along(p);
        return foot * 2 - p;
    }
}
