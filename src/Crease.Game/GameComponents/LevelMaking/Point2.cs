namespace GameComponents.LevelMaking;

/// <summary>A point or vector in the paper's plane, in double precision for building.</summary>
public readonly record struct Point2(double X, double Y)
{
    public static Point2 operator +(Point2 a, Point2 b) => new(a.X + b.X, a.Y + b.Y);

    public static Point2 operator -(Point2 a, Point2 b) => new(a.X - b.X, a.Y - b.Y);

    public static Point2 operator *(Point2 a, double s) => new(a.X * s, a.Y * s);

    /// <summary>The z of the cross product a × b.</summary>
    public static double Cross(Point2 a, Point2 b) => a.X * b.Y - a.Y * b.X;

    public static double Dot(Point2 a, Point2 b) => a.X * b.X + a.Y * b.Y;

    public static Point2 Lerp(Point2 a, Point2 b, double t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public double Length => Math.Sqrt(X * X + Y * Y);

    public double DistanceTo(Point2 other) => (this - other).Length;

    public override string ToString() => FormattableString.Invariant($"({X:0.###}, {Y:0.###})");
}
