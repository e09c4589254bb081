/*
 * Turns outlines in the paper's plane into convex pieces and triangles, and answers the
 * orientation, crossing and containment questions this needs. Corners are listed once, the last
 * edge running back to the first. Splitting removes straight corners, makes the rest
 * counter-clockwise, clips triangles off and then merges them back while the union stays convex.
 * Fan triangulation is a separate step on one convex polygon, and its triangles come out
 * clockwise. Methods hold no shared state and work on copies, so callers' lists stay as they were.
 */
namespace GameComponents.LevelMaking;

/// <summary>Plane polygon helpers: orientation, convexity, splitting into convex pieces, fan triangulation.</summary>
public static class Polygon
{
    /// <summary>
    /// Absolute, not scaled to the polygon: it is compared with cross products (twice an area) and
    /// also with plain distances.
    /// </summary>
    private const double Epsilon = 1e-9;

    /// <summary>The signed area, positive when the corners run counter-clockwise.</summary>
    public static double SignedArea(IReadOnlyList<Point2> polygon)
    {
        var sum = 0.0;
        // The wrap-around index closes the outline. The unit square (0,0), (1,0), (1,1), (0,1)
        // sums 0 + 1 + 1 + 0 = 2, so its area is 1.
        for (var i = 0; i < polygon.Count; i++)
            sum += Point2.Cross(polygon[i], polygon[(i + 1) % polygon.Count]);
        return sum / 2;
    }

    /// <summary>The polygon without corners that lie on the straight run between their neighbours.</summary>
    public static List<Point2> WithoutStraightCorners(IReadOnlyList<Point2> polygon)
    {
        var result = new List<Point2>(polygon);
        var changed = true;
        while (changed && result.Count > 3)
        {
            changed = false;
            for (var i = 0; i < result.Count; i++)
            {
                var prev = result[(i + result.Count - 1) % result.Count];
                var next = result[(i + 1) % result.Count];
                // The cross product is also near zero where the outline doubles back on itself.
                // The distance test catches a corner that repeats the one before it.
                if (Math.Abs(Point2.Cross(result[i] - prev, next - result[i])) < Epsilon || result[i].DistanceTo(prev) < Epsilon)
                {
                    result.RemoveAt(i);
                    changed = true;
                    // A removal gives the corners beside it new neighbours, so the scan starts
                    // again from the first corner.
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>True when no two edges that are not neighbours touch.</summary>
    public static bool IsSimple(IReadOnlyList<Point2> polygon)
    {
        var n = polygon.Count;
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner and would always count as touching; the first
                // and last edges meet at corner 0.
                if (j == i + 1 || (i == 0 && j == n - 1))
                    continue;
                if (SegmentsTouch(polygon[i], polygon[(i + 1) % n], polygon[j], polygon[(j + 1) % n]))
                    return false;
            }
        }
        return true;
    }

    /// <summary>True when the counter-clockwise polygon turns left (or runs straight) at every corner.</summary>
    public static bool IsConvex(IReadOnlyList<Point2> ccw)
    {
        for (var i = 0; i < ccw.Count; i++)
        {
            var a = ccw[i];
            var b = ccw[(i + 1) % ccw.Count];
            var c = ccw[(i + 2) % ccw.Count];
            if (Point2.Cross(b - a, c - b) < -Epsilon)
                return false;
        }
        return true;
    }

    /// <summary>True when the point lies inside the triangle or on its edges (within <paramref name="tolerance"/>).</summary>
    public static bool TriangleContains(Point2 a, Point2 b, Point2 c, Point2 p, double tolerance = 1e-9)
    {
        var area = Point2.Cross(b - a, c - a);
        if (Math.Abs(area) < 1e-12)
            return false;
        var sign = Math.Sign(area);
        // The cross products below grow with edge length, so the slack grows with the triangle's
        // size. With two legs of 2 at a right angle, area is 4 and the slack 2e-9, which is 1e-9
        // of distance from a leg.
        var scale = tolerance * Math.Sqrt(Math.Abs(area));
        return sign * Point2.Cross(b - a, p - a) >= -scale
            && sign * Point2.Cross(c - b, p - b) >= -scale
            && sign * Point2.Cross(a - c, p - c) >= -scale;
    }

    /// <summary>
    /// Splits a simple polygon into convex pieces: ear clipping, then merging neighbouring pieces across
    /// every diagonal whose removal keeps the union convex.
    /// </summary>
    public static List<List<Point2>> ConvexPieces(IReadOnlyList<Point2> outline)
    {
        var ccw = WithoutStraightCorners(outline);
        if (SignedArea(ccw) < 0)
            ccw.Reverse();
        if (IsConvex(ccw))
            return [ccw];

        // Pieces hold indices into ccw, so a shared corner is matched exactly rather than by
        // comparing coordinates.
        var pieces = EarClip(ccw).Select(t => new List<int> { t.A, t.B, t.C }).ToList();
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < pieces.Count && !merged; i++)
            {
                for (var j = i + 1; j < pieces.Count && !merged; j++)
                {
                    var union = MergeAcrossSharedEdge(pieces[i], pieces[j]);
                    if (union is not null && IsConvex(union.Select(k => ccw[k]).ToList()))
                    {
                        pieces[i] = union;
                        pieces.RemoveAt(j);
                        // Setting the flag ends both loops, because RemoveAt has shifted the later
                        // pieces. Each merge leaves one piece fewer, so the search ends.
                        merged = true;
                    }
                }
            }
        }
        return [.. pieces.Select(p => p.Select(k => ccw[k]).ToList())];
    }

    /// <summary>
    /// Triangles covering a convex polygon, each listed clockwise, using every corner: a fan from a corner
    /// when one gives no flat triangle, otherwise a fan from the centre.
    /// </summary>
    public static List<(Point2 A, Point2 B, Point2 C)> FanTriangles(IReadOnlyList<Point2> convex)
    {
        var ccw = new List<Point2>(convex);
        if (SignedArea(ccw) < 0)
            ccw.Reverse();
        var n = ccw.Count;
        for (var apex = 0; apex < n; apex++)
        {
            var fan = new List<(Point2, Point2, Point2)>();
            var flat = false;
            for (var k = 1; k < n - 1 && !flat; k++)
            {
                var b = ccw[(apex + k) % n];
                var c = ccw[(apex + k + 1) % n];
                // Flat when the apex lies in line with the next two corners. In a unit square with
                // an extra corner at (0.5, 0), a fan from (0, 0) starts flat, while one from (0.5,
                // 0) gives three sound triangles.
                flat = Point2.Cross(b - ccw[apex], c - ccw[apex]) < 1e-7;
                // The corners run counter-clockwise, so c goes before b to list the triangle
                // clockwise.
                fan.Add((ccw[apex], c, b));
            }
            if (!flat)
                return fan;
        }

        // Reached when every apex gives a flat triangle, as in a square with two extra corners on
        // both its top and bottom edges. The average lies inside, off every edge, at the cost of a
        // new corner and n triangles instead of n - 2.
        var centre = new Point2(ccw.Average(p => p.X), ccw.Average(p => p.Y));
        var result = new List<(Point2, Point2, Point2)>();
        for (var i = 0; i < n; i++)
            result.Add((centre, ccw[(i + 1) % n], ccw[i]));
        return result;
    }

    /// <summary>
    /// Needs a simple counter-clockwise polygon of at least three corners. Each ear removes one
    /// corner, so five corners give three triangles, as counter-clockwise index triples.
    /// </summary>
    private static List<(int A, int B, int C)> EarClip(List<Point2> ccw)
    {
        var remaining = Enumerable.Range(0, ccw.Count).ToList();
        var triangles = new List<(int, int, int)>();
        var guard = 0;
        // A pass that finds no ear changes nothing, so the guard is what bounds the loop then.
        while (remaining.Count > 3 && guard++ < 10_000)
        {
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var (a, b, c) = (ccw[ia], ccw[ib], ccw[ic]);
                if (Point2.Cross(b - a, c - b) <= Epsilon)
                    continue;
                // Corners on the triangle's edge block too, which keeps the cut from a to c from
                // running through another corner.
                var blocked = remaining.Any(k => k != ia && k != ib && k != ic && TriangleContains(a, b, c, ccw[k]));
                if (blocked)
                    continue;
                triangles.Add((ia, ib, ic));
                remaining.RemoveAt(i);
                break;
            }
        }
        triangles.Add((remaining[0], remaining[1], remaining[2]));
        return triangles;
    }

    /// <summary>
    /// Relies on both pieces running counter-clockwise, so that a shared edge runs opposite ways in
    /// them. For p = [0, 1, 2] and q = [0, 2, 3] the edge is 2→0 in p, and the union is [0, 1, 2,
    /// 3]. Null means no shared edge.
    /// </summary>
    private static List<int>? MergeAcrossSharedEdge(List<int> p, List<int> q)
    {
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var j = q.IndexOf(b);
            if (j < 0 || q[(j + 1) % q.Count] != a)
                continue;
            // p runs a→b, q runs b→a: the union walks p from b round to a, then q from a round to b.
            var union = new List<int>();
            for (var k = 0; k < p.Count; k++)
                union.Add(p[(i + 1 + k) % p.Count]);
            // Starts at 2 because q's first two corners from j are b and a, already taken from p.
            for (var k = 2; k < q.Count; k++)
                union.Add(q[(j + k) % q.Count]);
            return union;
        }
        return null;
    }

    private static bool SegmentsTouch(Point2 a, Point2 b, Point2 c, Point2 d)
    {
        var d1 = Point2.Cross(b - a, c - a);
        var d2 = Point2.Cross(b - a, d - a);
        var d3 = Point2.Cross(d - c, a - c);
        var d4 = Point2.Cross(d - c, b - c);
        // A proper crossing: each segment's ends lie strictly on opposite sides of the other's
        // line. The return below covers an end resting on the other segment, and overlap along one
        // line.
        if (((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon))
            && ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon)))
            return true;
        return (Math.Abs(d1) <= Epsilon && OnSegment(a, b, c)) || (Math.Abs(d2) <= Epsilon && OnSegment(a, b, d))
            || (Math.Abs(d3) <= Epsilon && OnSegment(c, d, a)) || (Math.Abs(d4) <= Epsilon && OnSegment(c, d, b));
    }

    /// <summary>
    /// Only a bounding-box test, so p must already be known to lie on the line through a and b.
    /// </summary>
    private static bool OnSegment(Point2 a, Point2 b, Point2 p) =>
        Math.Min(a.X, b.X) - Epsilon <= p.X && p.X <= Math.Max(a.X, b.X) + Epsilon
        && Math.Min(a.Y, b.Y) - Epsilon <= p.Y && p.Y <= Math.Max(a.Y, b.Y) + Epsilon;
}
