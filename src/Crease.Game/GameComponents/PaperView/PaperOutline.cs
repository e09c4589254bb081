using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>The rim of a flat sheet made of triangles: the triangle edges that no other triangle lies beyond.</summary>
/// <remarks>
/// The paper shader needs it to tell whether a point lies on the sheet, which for a sheet that is not a
/// rectangle its bounding box cannot say. Triangles may meet with T-junctions; an edge counts as rim when
/// a point just outside its middle lies on no triangle.
/// </remarks>
public static class PaperOutline
{
    /// <summary>The rim edges as (x1, y1, x2, y2), in the coordinates of <paramref name="corners"/> (three per triangle).</summary>
    public static List<Vector4> RimEdges(ReadOnlySpan<Vector2> corners)
    {
        var rim = new List<Vector4>();
        var count = corners.Length / 3;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        var probe = MathF.Max(max.X - min.X, max.Y - min.Y) * 1e-4f;
        for (var t = 0; t < count; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = corners[(3 * t) + k];
                var b = corners[(3 * t) + ((k + 1) % 3)];
                var other = corners[(3 * t) + ((k + 2) % 3)];
                var edge = b - a;
                var length = edge.Length();
                if (!(length > 0))
                    continue;
                var normal = new Vector2(-edge.Y, edge.X) / length;
                if (Vector2.Dot(normal, other - a) > 0)
                    normal = -normal;
                var outside = ((a + b) / 2) + (normal * probe);
                if (!OnAnyTriangle(corners, outside))
                    rim.Add(new Vector4(a, b.X, b.Y));
            }
        }
        return rim;
    }

    private static bool OnAnyTriangle(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
                return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
