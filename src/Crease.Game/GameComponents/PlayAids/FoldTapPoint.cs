using System.Numerics;

namespace GameComponents.PlayAids;

/// <summary>Where to tap to fold a given line: a point on the paper beyond that line, seen from the icon's centre, that no earlier showing line claims.</summary>
/// <remarks>The play loop folds the first showing line, in showing order, that separates the tap from the icon centre; the point found here passes that rule for the wanted line.</remarks>
public static class FoldTapPoint
{
    private static readonly float[] _along = [0.5f, 0.35f, 0.65f, 0.2f, 0.8f];
    private static readonly float[] _away = [0.15f, 0.25f, 0.08f, 0.35f, 0.04f, 0.5f];

    /// <summary>A paper-local point whose tap folds <paramref name="lineIndex"/>; false when the line is not showing or no such point was found.</summary>
    public static bool TryFind(PaperView.PaperView paper, int lineIndex, out Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(paper);
        point = default;
        var showing = paper.ShowingLines;
        if (!showing.Contains(lineIndex) || !paper.TryGetLinePoints(lineIndex, out var a, out var b))
            return false;
        var center = paper.IconCenter;
        var p1 = new Vector2(a.X, a.Y);
        var p2 = new Vector2(b.X, b.Y);
        var delta = p2 - p1;
        if (delta.LengthSquared() < 1e-10f)
            return false;
        var normal = Vector2.Normalize(new Vector2(-delta.Y, delta.X));
        var centerSign = PaperView.MathUtility.SignOfPointWithLine(p1, p2, new Vector2(center.X, center.Y));
        if (PaperView.MathUtility.SignOfPointWithLine(p1, p2, p1 + normal) == centerSign)
            normal = -normal;

        var bounds = paper.Mesh?.Bounds;
        var size = bounds is { } box ? MathF.Max(box.Size.X, box.Size.Y) : delta.Length();
        foreach (var away in _away)
        {
            foreach (var along in _along)
            {
                var q = Vector2.Lerp(p1, p2, along) + (normal * away * size);
                if (bounds is { } inside && !Contains(inside, q))
                    continue;
                if (FirstLineBeyond(paper, showing, q, center) == lineIndex)
                {
                    point = new Vector3(q, 0);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The line a tap at <paramref name="q"/> would fold, as the play loop decides it; -1 when it would unfold.</summary>
    public static int FirstLineBeyond(PaperView.PaperView paper, IReadOnlyList<int> showing, Vector2 q, Vector3 center)
    {
        ArgumentNullException.ThrowIfNull(paper);
        ArgumentNullException.ThrowIfNull(showing);
        var c = new Vector2(center.X, center.Y);
        foreach (var line in showing)
        {
            if (!paper.TryGetLinePoints(line, out var a, out var b))
                continue;
            var p1 = new Vector2(a.X, a.Y);
            var p2 = new Vector2(b.X, b.Y);
            if (PaperView.MathUtility.SignOfPointWithLine(p1, p2, q) * PaperView.MathUtility.SignOfPointWithLine(p1, p2, c) < 0)
                return line;
        }
        return -1;
    }

    private static bool Contains(Bounds bounds, Vector2 q)
        => q.X >= bounds.Min.X && q.X <= bounds.Max.X && q.Y >= bounds.Min.Y && q.Y <= bounds.Max.Y;
}
