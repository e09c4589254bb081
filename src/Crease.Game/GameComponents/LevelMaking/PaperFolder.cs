using GameComponents.PaperView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Folds a sheet, kept as convex faces, along one line after another: faces that straddle the line are cut
/// along it, faces beyond it are mirrored over, and every cut is remembered on the flat paper too.
/// </summary>
/// <remarks>
/// Which faces move follows the game's rule exactly: a face moves when each corner lies strictly on the fold
/// side or within <see cref="Tolerance"/> of the line, at its current position.
/// </remarks>
public sealed class PaperFolder
{
    /// <summary>The distance from a fold line within which a corner folds whichever side it is on.</summary>
    public const double Tolerance = 0.1;

    private const double CutEpsilon = 1e-7;

    private List<Face> _faces;

    /// <summary>Starts from a flat sheet with the given outline (a simple polygon).</summary>
    public PaperFolder(IReadOnlyList<Point2> outline)
    {
        _faces = [.. Polygon.ConvexPieces(outline).Select(p => new Face([.. p.Select(v => new FaceVertex(v, v))]))];
    }

    /// <summary>Starts from a flat sheet already cut into these convex pieces.</summary>
    public PaperFolder(IEnumerable<IReadOnlyList<Point2>> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _faces = [.. pieces.Select(p => new Face([.. p.Select(v => new FaceVertex(v, v))]))];
    }

    public IReadOnlyList<Face> Faces => _faces;

    /// <summary>
    /// Cuts every face that straddles the line at its current position; a corner within
    /// <paramref name="epsilon"/> of the line counts as on it.
    /// </summary>
    public void Cut(FoldLine line, double epsilon = CutEpsilon)
    {
        var next = new List<Face>(_faces.Count);
        foreach (var face in _faces)
            next.AddRange(CutFace(face, line, epsilon));
        _faces = next;
    }

    /// <summary>
    /// Flat end points of the fold's hinge, after <see cref="Cut"/>: the stretch of the line where paper
    /// that has not moved yet meets paper that this fold turns over (<paramref name="keptSide"/> is the side
    /// that stays). Without such a meeting, the whole stretch of still paper along the line; nothing when the
    /// line crosses no still paper.
    /// </summary>
    public (Point2 Start, Point2 End)? StillPaperSpan(FoldLine line, int keptSide)
    {
        var still = _faces.Where(f => !f.HasMoved)
            .SelectMany(f => f.Corners)
            .Where(c => Math.Abs(line.SignedDistance(c.Current)) < 1e-6)
            .Select(c => c.Flat)
            .ToList();
        var hinge = _faces.Where(f => f.Corners.All(c => Folds(line, keptSide, c.Current)))
            .Select(f => f.Corners.Where(c => Math.Abs(line.SignedDistance(c.Current)) < 1e-6).Select(c => line.Along(c.Current)).ToList())
            .Where(along => along.Count >= 2)
            .SelectMany(along => along)
            .ToList();
        if (hinge.Count >= 2)
        {
            var (from, to) = (hinge.Min() - 1e-6, hinge.Max() + 1e-6);
            var onHinge = still.Where(p => line.Along(p) >= from && line.Along(p) <= to).ToList();
            if (Extent(line, onHinge) is { } hingeSpan)
                return hingeSpan;
        }
        return Extent(line, still);
    }

    private static (Point2 Start, Point2 End)? Extent(FoldLine line, List<Point2> points)
    {
        if (points.Count < 2)
            return null;
        var start = points.MinBy(line.Along);
        var end = points.MaxBy(line.Along);
        return start.DistanceTo(end) < 1e-6 ? null : (start, end);
    }

    /// <summary>
    /// Mirrors every face that the game would move for this fold; <paramref name="keptSide"/> is the side
    /// (+1 or −1, the game's side test) of the icon centre. Returns the faces moved and the faces that would
    /// move although part of them lies on the kept side.
    /// </summary>
    public (int Moved, List<Face> KeptPiecesCaught) Fold(FoldLine line, int keptSide)
    {
        var moved = 0;
        var caught = new List<Face>();
        var next = new List<Face>(_faces.Count);
        foreach (var face in _faces)
        {
            if (!face.Corners.All(c => Folds(line, keptSide, c.Current)))
            {
                next.Add(face);
                continue;
            }
            if (face.Corners.Any(c => line.SignedDistance(c.Current) * keptSide > CutEpsilon))
                caught.Add(face);
            moved++;
            next.Add(new Face([.. face.Corners.Select(c => c with { Current = line.Reflect(c.Current) })], face.Mirrors + 1));
        }
        _faces = next;
        return (moved, caught);
    }

    /// <summary>The game's own test for one corner (<see cref="PaperFoldRules.CornerFolds"/>): on the fold side, or on the line within the tolerance.</summary>
    public static bool Folds(FoldLine line, int keptSide, Point2 p)
        => PaperFoldRules.CornerFolds(ToVector(p), ToVector(line.P1), ToVector(line.P2), keptSide);

    private static System.Numerics.Vector2 ToVector(Point2 p) => new((float)p.X, (float)p.Y);

    private static IEnumerable<Face> CutFace(Face face, FoldLine line, double epsilon)
    {
        var distances = face.Corners.Select(c => line.SignedDistance(c.Current)).ToArray();
        if (distances.Max() <= epsilon || distances.Min() >= -epsilon)
            return [face];

        var left = new List<FaceVertex>();
        var right = new List<FaceVertex>();
        var n = face.Corners.Count;
        for (var i = 0; i < n; i++)
        {
            var a = face.Corners[i];
            var b = face.Corners[(i + 1) % n];
            var da = distances[i];
            var db = distances[(i + 1) % n];
            if (da > epsilon)
                left.Add(a);
            else if (da < -epsilon)
                right.Add(a);
            else
            {
                left.Add(a);
                right.Add(a);
            }
            if ((da > epsilon && db < -epsilon) || (da < -epsilon && db > epsilon))
            {
                var t = da / (da - db);
                var cut = new FaceVertex(Point2.Lerp(a.Flat, b.Flat, t), Point2.Lerp(a.Current, b.Current, t));
                left.Add(cut);
                right.Add(cut);
            }
        }
        return [new Face(left, face.Mirrors), new Face(right, face.Mirrors)];
    }
}
