using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>The vector functions of the fold: side of a line, distance to a line, rotation about an axis.</summary>
public static class MathUtility
{
    /// <summary>Axes shorter than this count as no axis at all.</summary>
    public const float MinAxisLength = 0.00001f;

    /// <summary>+1 when <paramref name="m"/> lies left of the line from <paramref name="a"/> to <paramref name="b"/> or on it, else −1.</summary>
    public static float SignOfPointWithLine(Vector2 a, Vector2 b, Vector2 m)
    {
        var c = ((b.X - a.X) * (m.Y - a.Y)) - ((b.Y - a.Y) * (m.X - a.X));
        return c >= 0 ? 1f : -1f;
    }

    /// <summary>The length of <paramref name="direction"/> × (<paramref name="a"/> − <paramref name="b"/>).</summary>
    /// <remarks>With a unit direction: the distance from a to the line through b along it; 0 for a zero direction.</remarks>
    public static float DistanceOfTwoParallelLines(Vector3 a, Vector3 b, Vector3 direction)
        => Vector3.Cross(direction, a - b).Length();

    /// <summary><paramref name="targetPoint"/> turned by <paramref name="angle"/> degrees about the axis from <paramref name="point1"/> to <paramref name="point2"/>.</summary>
    /// <remarks>An axis shorter than <see cref="MinAxisLength"/> leaves the point where it is.</remarks>
    public static Vector3 RotatePointAround(Vector3 point1, Vector3 point2, Vector3 targetPoint, float angle)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        if (!(length > MinAxisLength))
            return targetPoint;
        var k = axis / length;
        var theta = angle * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(theta);
        var r = targetPoint - point1;
        var rotated = (r * cos) + (Vector3.Cross(k, r) * sin) + (k * (Vector3.Dot(k, r) * (1 - cos)));
        return point1 + rotated;
    }

    /// <summary>The direction from <paramref name="startPointDirection"/> to <paramref name="endPointDirection"/> after both are turned about the axis.</summary>
    public static Vector3 RotateDirectionAround(Vector3 point1, Vector3 point2, Vector3 startPointDirection, Vector3 endPointDirection, float angle)
        => RotatePointAround(point1, point2, endPointDirection, angle) - RotatePointAround(point1, point2, startPointDirection, angle);
}
