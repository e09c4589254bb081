using System.Numerics;
using GameComponents.LevelView;

namespace Crease.Content.Levels;

/// <summary>
/// Plays folds on a level file's triangles the way the game's paper does: in single precision, each
/// triangle on its own, a triangle moving when all three corners lie beyond the line through the fold's end
/// points (seen from the icon centre) or within 0.1 of it.
/// </summary>
public sealed class FoldSimulation
{
    /// <summary>Distance from a line within which a corner folds whichever side it lies on.</summary>
    public const float Tolerance = 0.1f;

    /// <summary>How far a corner may reach past a line before the triangle counts as crossing it.</summary>
    public const float CrossingSlack = 1e-3f;

    private readonly LevelFile _level;
    private readonly Vector2[] _flat;
    private readonly Vector2[] _corners;
    private readonly int[] _mirrors;
    private readonly float[] _depth;
    private readonly List<int> _history = [];

    public FoldSimulation(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        var positions = level.Vertices.Select(v => new Vector2(v[0], v[1])).ToArray();
        _flat = [.. level.Triangles.Select(i => positions[i])];
        _corners = [.. _flat];
        _mirrors = new int[TriangleCount];
        _depth = new float[TriangleCount];
        IconCentre = ComputeIconCentre(level, positions);
    }

    private FoldSimulation(FoldSimulation other)
    {
        _level = other._level;
        _flat = other._flat;
        _corners = [.. other._corners];
        _mirrors = [.. other._mirrors];
        _depth = [.. other._depth];
        _history = [.. other._history];
        IconCentre = other.IconCentre;
    }

    /// <summary>The paper-local point under the icon's centre, worked out as the game does.</summary>
    public Vector2 IconCentre { get; }

    public int TriangleCount => _level.Triangles.Length / 3;

    /// <summary>The folds in force, oldest first.</summary>
    public IReadOnlyList<int> History => _history;

    /// <summary>Current corner positions, three per triangle.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    /// <summary>Flat corner positions, three per triangle.</summary>
    public ReadOnlySpan<Vector2> FlatCorners => _flat;

    /// <summary>How many times each triangle has been turned over.</summary>
    public IReadOnlyList<int> Mirrors => _mirrors;

    /// <summary>Layer depth of each triangle: more negative is nearer the viewer.</summary>
    public IReadOnlyList<float> Depth => _depth;

    public FoldSimulation Clone() => new(this);

    /// <summary>The game's side test: +1 on the left of a→b or on the line, else −1.</summary>
    public static int SignOfPointWithLine(Vector2 a, Vector2 b, Vector2 m)
    {
        var c = (b.X - a.X) * (m.Y - a.Y) - (b.Y - a.Y) * (m.X - a.X);
        return c >= 0 ? 1 : -1;
    }

    public (Vector2 P1, Vector2 P2) LineEnds(int line)
    {
        var l = _level.AllSplitLines[line];
        return (new Vector2(_level.Vertices[l.IndexPoint1][0], _level.Vertices[l.IndexPoint1][1]),
            new Vector2(_level.Vertices[l.IndexPoint2][0], _level.Vertices[l.IndexPoint2][1]));
    }

    /// <summary>The lines that show now, in ascending index, as the play loop works them out.</summary>
    public List<int> ShowingLines()
    {
        var showing = new List<int>();
        for (var line = 0; line < _level.AllSplitLines.Count; line++)
        {
            if (_history.Contains(line))
                continue;
            var condition = _level.ConditionShowLine.FirstOrDefault(c => c.LineIndex == line);
            if (condition is null || condition.RequireFoldedLineIndex.All(_history.Contains))
                showing.Add(line);
        }
        return showing;
    }

    /// <summary>The line a tap at this paper-local point folds now, or −1 when the tap would unfold instead.</summary>
    public int LineForTap(Vector2 point)
    {
        foreach (var line in ShowingLines())
        {
            var (p1, p2) = LineEnds(line);
            if (SignOfPointWithLine(p1, p2, point) * SignOfPointWithLine(p1, p2, IconCentre) < 0)
                return line;
        }
        return -1;
    }

    /// <summary>Distance of a point from the whole line; positive on the fold side.</summary>
    public float FoldSideDistance(int line, Vector2 point)
    {
        var (p1, p2) = LineEnds(line);
        var length = Vector2.Distance(p1, p2);
        if (length <= 0.00001f)
            return 0;
        var cross = ((p2.X - p1.X) * (point.Y - p1.Y) - (p2.Y - p1.Y) * (point.X - p1.X)) / length;
        return -SignOfPointWithLine(p1, p2, IconCentre) * cross;
    }

    /// <summary>The triangles the game would move if this line were folded now.</summary>
    public List<int> TrianglesMovedBy(int line)
    {
        var (p1, p2) = LineEnds(line);
        var foldSign = SignOfPointWithLine(p1, p2, IconCentre);
        var length = Vector2.Distance(p1, p2);
        var dir = length > 0.00001f ? (p2 - p1) / length : Vector2.Zero;
        var moved = new List<int>();
        for (var t = 0; t < TriangleCount; t++)
        {
            var all = true;
            for (var k = 0; k < 3 && all; k++)
            {
                var v = _corners[3 * t + k];
                var s = SignOfPointWithLine(p1, p2, v);
                var r = v - p1;
                var d = MathF.Abs(dir.X * r.Y - dir.Y * r.X);
                all = s * foldSign < 0 || d < Tolerance;
            }
            if (all)
                moved.Add(t);
        }
        return moved;
    }

    /// <summary>Folds the line as the game does; a fold that moves nothing leaves no trace. Returns the triangles moved.</summary>
    public List<int> Fold(int line)
    {
        var moved = TrianglesMovedBy(line);
        if (moved.Count == 0)
            return moved;
        var (p1, p2) = LineEnds(line);
        var axisDepth = _depth.Min() - 1;
        foreach (var t in moved)
        {
            for (var k = 0; k < 3; k++)
                _corners[3 * t + k] = Reflect(p1, p2, _corners[3 * t + k]);
            _mirrors[t]++;
            _depth[t] = 2 * axisDepth - _depth[t];
        }
        _history.Add(line);
        return moved;
    }

    /// <summary>True when the point lies on the folded paper now.</summary>
    public bool Covers(Vector2 point)
    {
        for (var t = 0; t < TriangleCount; t++)
        {
            if (TriangleContains(_corners[3 * t], _corners[3 * t + 1], _corners[3 * t + 2], point))
                return true;
        }
        return false;
    }

    private static bool TriangleContains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f)
            return false;
        var s = MathF.Sign(area);
        const float slack = -1e-5f;
        return s * Cross(b - a, p - a) >= slack && s * Cross(c - b, p - b) >= slack && s * Cross(a - c, p - c) >= slack;
    }

    private static Vector2 Reflect(Vector2 p1, Vector2 p2, Vector2 v)
    {
        var length = Vector2.Distance(p1, p2);
        if (length <= 0.00001f)
            return v;
        var dir = (p2 - p1) / length;
        var foot = p1 + dir * Vector2.Dot(v - p1, dir);
        return 2 * foot - v;
    }

    private static Vector2 ComputeIconCentre(LevelFile level, Vector2[] positions)
    {
        var maxU = level.Uv.Max(uv => uv[0]);
        var maxV = level.Uv.Max(uv => uv[1]);
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var max = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y));
        var cu = (0.5f - level.OffsetIcon[0]) / level.TilingIcon[0];
        var cv = (0.5f - level.OffsetIcon[1]) / level.TilingIcon[1];
        return new Vector2(min.X + cu / maxU * (max.X - min.X), min.Y + cv / maxV * (max.Y - min.Y));
    }
}
