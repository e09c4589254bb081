using System.Numerics;
using GameComponents.PaperView;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// The paper's print logic: for a point of a triangle's flat paper, where the sample order carries it, on which
/// side it prints, and whether it prints at all. The part that depends only on the level (each triangle's walk
/// through the sample order's lines: its mirrors) is worked out here once per level, and the paper view hands
/// it to the shader as a vertex channel (<see cref="VertexData"/>); the rest is the fragment stage's test,
/// step for step (content/shaders/paper.frag). The content check judges pictures with it; window tests hold it
/// against the shader.
/// </summary>
/// <remarks>
/// It takes the inputs the paper view gives the shader, made from the level the same way: "_InputArray"
/// from the sample order (and from it "_FoldLines"), "_Triangles" from the level mesh's UVs, "_IconTex_ST", "_MaxUv"
/// and the rim in "_Outline" (and "_OutlineSteps"). Everything is in paper UV. Keep it in step with the fragment stage: a change to one is a change to both.
/// </remarks>
public sealed class PaperPrint
{
    private const float LineTolerance = PaperShaderLimits.LineTolerance;

    private readonly Vector4[] _inputArray;
    private readonly Vector2[] _triangles;
    private readonly Vector4 _iconSt;
    private readonly Vector2 _maxUv;
    private readonly Vector4[] _outline;
    private readonly Vector4[] _outlineSteps;
    private readonly Vector4[] _lines;
    private readonly Vector2 _centre;
    private readonly Walk[] _walks;
    private readonly HiddenTests[] _tests;

    /// <summary>The shader inputs of a level, as the paper view sets them.</summary>
    public PaperPrint(LevelFile level)
        : this(InputArray(level?.GetUvs() ?? throw new ArgumentNullException(nameof(level)), level.ToFoldLineData()), Corners(level), level.GetTilingAndOffset())
    {
    }

    /// <summary>The print of shader inputs given as they are: "_InputArray", the level mesh's triangle corners in UV ("_Triangles", three per triangle) and "_IconTex_ST".</summary>
    public PaperPrint(IReadOnlyList<Vector4> inputArray, IReadOnlyList<Vector2> triangleCorners, Vector4 iconSt)
    {
        ArgumentNullException.ThrowIfNull(inputArray);
        ArgumentNullException.ThrowIfNull(triangleCorners);
        _inputArray = [.. inputArray.Take(PaperShaderLimits.MaxFoldLines)];
        _triangles = [.. triangleCorners.Take(triangleCorners.Count / 3 * 3)];
        _maxUv = _triangles.Length == 0 ? Vector2.Zero : new Vector2(_triangles.Max(c => c.X), _triangles.Max(c => c.Y));
        _iconSt = iconSt;
        _outline = [.. PaperOutline.RimEdges(_triangles)];
        OutlineEdgeCount = _outline.Length;
        if (_outline.Length > PaperShaderLimits.MaxOutlineEdges)
            _outline = _outline[..PaperShaderLimits.MaxOutlineEdges];
        _outlineSteps = OutlineSteps(_outline);
        _centre = (new Vector2(0.5f) - new Vector2(_iconSt.Z, _iconSt.W)) / new Vector2(_iconSt.X, _iconSt.Y);
        _lines = FoldLines(_inputArray, _iconSt);
        _walks = new Walk[_triangles.Length / 3];
        for (var t = 0; t < _walks.Length; t++)
            _walks[t] = VertexWalk(t);
        _tests = new HiddenTests[_walks.Length];
        for (var t = 0; t < _tests.Length; t++)
            _tests[t] = Classify(t);
    }

    /// <summary>The print of a level mesh as the paper view is set up with it: its UVs and triangles, the icon's placement and the fold data.</summary>
    public static PaperPrint ForLevelMesh(Mesh levelMesh, Vector4 tilingAndOffset, ListFoldLineData? data)
    {
        ArgumentNullException.ThrowIfNull(levelMesh);
        var uvs = levelMesh.UvSpan.ToArray();
        var triangles = levelMesh.TriangleSpan;
        var corners = new Vector2[triangles.Length / 3 * 3];
        for (var k = 0; k < corners.Length; k++)
            corners[k] = triangles[k] < uvs.Length ? uvs[triangles[k]] : Vector2.Zero;
        return new PaperPrint(data is null ? [] : InputArray(uvs, data), corners, tilingAndOffset);
    }

    /// <summary>"_InputArray": the lines of the sample success order, in that order, as UV end points.</summary>
    public static Vector4[] InputArray(IReadOnlyList<Vector2> uvs, ListFoldLineData data)
    {
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(data);
        var steps = data.GetSampleSuccessFoldSteps();
        var lines = data.AllSplitLines;
        var entries = new Vector4[steps.Count];
        for (var j = 0; j < steps.Count; j++)
        {
            var line = lines[steps[j]];
            var (uv1, uv2) = (Uv(uvs, line.indexPoint1), Uv(uvs, line.indexPoint2));
            entries[j] = new Vector4(uv1, uv2.X, uv2.Y);
        }
        return entries;
    }

    /// <summary>
    /// "_FoldLines": each line of "_InputArray" as the fragment stage tests it, worked out once: (its unit normal
    /// toward the icon's centre, x and y; the normal's dot product with a point of the line; 1, or 0 for a line too short
    /// to fold about, whose entry is all 0).
    /// </summary>
    public static Vector4[] FoldLines(IReadOnlyList<Vector4> inputArray, Vector4 iconSt)
    {
        ArgumentNullException.ThrowIfNull(inputArray);
        var centre = (new Vector2(0.5f) - new Vector2(iconSt.Z, iconSt.W)) / new Vector2(iconSt.X, iconSt.Y);
        var lines = new Vector4[Math.Min(inputArray.Count, PaperShaderLimits.MaxFoldLines)];
        for (var j = 0; j < lines.Length; j++)
        {
            var a = new Vector2(inputArray[j].X, inputArray[j].Y);
            var d = new Vector2(inputArray[j].Z, inputArray[j].W) - a;
            var length = d.Length();
            if (length < 0.00001f)
                continue;
            var n = new Vector2(-d.Y, d.X) / length;
            if (Vector2.Dot(n, centre - a) < 0)
                n = -n;
            lines[j] = new Vector4(n, Vector2.Dot(n, a), 1);
        }
        return lines;
    }

    /// <summary>"_OutlineSteps": for each rim edge of "_Outline", (1 over its squared length, its run over its rise or 0 for a level edge, 0, 0), which the fragment stage's test of the rim takes per edge.</summary>
    public static Vector4[] OutlineSteps(IReadOnlyList<Vector4> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var steps = new Vector4[outline.Count];
        for (var i = 0; i < steps.Length; i++)
        {
            var ab = new Vector2(outline[i].Z - outline[i].X, outline[i].W - outline[i].Y);
            steps[i] = new Vector4(1 / MathF.Max(Vector2.Dot(ab, ab), 1e-12f), ab.Y == 0 ? 0 : ab.X / ab.Y, 0, 0);
        }
        return steps;
    }

    /// <summary>
    /// What the vertex stage takes for each vertex of the paper's working mesh (three per triangle, in the level
    /// mesh's triangle order): (where the sample order carries the corner, u and v; the number of mirrors, -1 where
    /// nothing prints, the triangle ending hidden all over included; and, with B = <see cref="PaperShaderLimits.FoldIndexBase"/>,
    /// (last moving step + 1) + B × (the one before + 1, or 0 where the test of the triangle's own last fold cannot
    /// come out true) + B² × the first and B³ × one past the last later step whose flap the fragment stage tests,
    /// as <see cref="HiddenTestsOf"/> says).
    /// </summary>
    /// <remarks>The mirrors are the same for a whole triangle and their composition is affine, so the stage's
    /// interpolation of the carried corners carries every point between them as the walk would.</remarks>
    public Vector4[] VertexData()
    {
        const int b = PaperShaderLimits.FoldIndexBase;
        var data = new Vector4[_walks.Length * 3];
        for (var t = 0; t < _walks.Length; t++)
        {
            var walk = _walks[t];
            var tests = _tests[t];
            var code = walk.Last + 1 + (b * (tests.OwnFold ? walk.Previous + 1 : 0)) + (b * b * tests.From) + (b * b * b * tests.To);
            var mirrors = tests.AllHidden ? -1 : walk.Mirrors;
            for (var c = 0; c < 3; c++)
            {
                var p = walk.Carry(_triangles[(3 * t) + c]);
                data[(3 * t) + c] = new Vector4(p.X, p.Y, mirrors, code);
            }
        }
        return data;
    }

    /// <summary>
    /// Which parts of the hidden test (<see cref="Ink"/>) can come out either way over triangle <paramref name="t"/>,
    /// so that the fragment stage runs those alone: a part that is false at every point of the triangle is left out,
    /// and a part that is true at every point hides the whole triangle, which then prints nothing.
    /// </summary>
    /// <remarks>Every part is a conjunction of conditions linear over the triangle (the side of a line, at the carried
    /// corners or at their mirror) and of lying on the sheet; the corners decide, with a margin of half the line
    /// tolerance for the GPU's rounding, and a part they leave undecided is kept.</remarks>
    public HiddenTests HiddenTestsOf(int t) => _tests[t];

    /// <summary>True when no point of triangle <paramref name="t"/> can end hidden: the fragment stage runs no part of the hidden test there.</summary>
    public bool CannotEndHidden(int t) => _tests[t] is { AllHidden: false, OwnFold: false } tests && tests.From >= tests.To;

    /// <summary>
    /// Whether the piece at a point of triangle <paramref name="t"/>'s flat paper ends hidden: the whole test
    /// (<paramref name="shortcut"/> false) or only its parts that <see cref="HiddenTestsOf"/> keeps, as the fragment stage runs it.
    /// </summary>
    public bool EndsHidden(int t, Vector2 uv, bool shortcut)
    {
        var walk = _walks[t];
        var q = walk.Carry(uv);
        if (!shortcut)
            return EndsHidden(q, walk.Last, walk.Previous);
        var tests = _tests[t];
        if (tests.AllHidden)
            return true;
        return EndsHidden(q, walk.Last, tests.OwnFold ? walk.Previous : -1, tests.From, tests.To);
    }

    private HiddenTests Classify(int t)
    {
        var walk = _walks[t];
        if (walk.Mirrors < 0)
            return new HiddenTests(false, false, 0, 0);
        Span<Vector2> q = [walk.Carry(_triangles[3 * t]), walk.Carry(_triangles[(3 * t) + 1]), walk.Carry(_triangles[(3 * t) + 2])];
        Span<Vector2> r = stackalloc Vector2[3];
        var ownFold = false;
        if (walk.Previous >= 0 && Line(walk.Last, out var n, out var offset))
        {
            for (var c = 0; c < 3; c++)
                r[c] = Mirror(q[c], n, offset);
            switch (OnPaperBefore(r, walk.Previous))
            {
                case Over.True:
                    return new HiddenTests(true, false, 0, 0);
                case Over.Mixed:
                    ownFold = true;
                    break;
            }
        }
        int from = -1, to = -1;
        for (var k = walk.Last + 1; k < _inputArray.Length; k++)
        {
            if (!Line(k, out n, out offset))
                continue;
            var side = Linear(q, n, offset, LineTolerance);
            if (side == Over.False)
                continue;
            for (var c = 0; c < 3; c++)
                r[c] = Mirror(q[c], n, offset);
            var before = OnPaperBefore(r, k);
            if (before == Over.False)
                continue;
            if (side == Over.True && before == Over.True)
                return new HiddenTests(true, false, 0, 0);
            if (from < 0)
                from = k;
            to = k + 1;
        }
        return from < 0 ? new HiddenTests(false, ownFold, 0, 0) : new HiddenTests(false, ownFold, from, to);
    }

    /// <summary>Over the triangle <paramref name="p"/>: whether dot(n, point) - offset &gt; <paramref name="threshold"/> everywhere, nowhere, or in part.</summary>
    private static Over Linear(ReadOnlySpan<Vector2> p, Vector2 n, float offset, float threshold)
    {
        const float margin = LineTolerance / 2;
        int above = 0, below = 0;
        foreach (var corner in p)
        {
            var d = Vector2.Dot(n, corner) - offset;
            if (d > threshold + margin)
                above++;
            else if (d <= threshold - margin)
                below++;
        }
        return above == 3 ? Over.True : below == 3 ? Over.False : Over.Mixed;
    }

    private Over OnPaperBefore(ReadOnlySpan<Vector2> r, int k)
    {
        var all = true;
        for (var i = 0; i < k; i++)
        {
            if (!Line(i, out var n, out var offset))
                continue;
            // Kept where dot(n, r) - offset >= -tolerance.
            switch (Linear(r, n, offset, -LineTolerance))
            {
                case Over.False:
                    return Over.False;
                case Over.Mixed:
                    all = false;
                    break;
            }
        }
        var sheet = OnSheet(r);
        return sheet == Over.False ? Over.False : all && sheet == Over.True ? Over.True : Over.Mixed;
    }

    /// <summary>Whether the triangle <paramref name="r"/> lies on the sheet all over, nowhere, or in part (undecided counts as in part).</summary>
    private Over OnSheet(ReadOnlySpan<Vector2> r)
    {
        const float margin = LineTolerance / 2;
        const float outside = LineTolerance + margin;
        if (AllOf(r, p => p.X < -outside) || AllOf(r, p => p.Y < -outside) || AllOf(r, p => p.X > _maxUv.X + outside) || AllOf(r, p => p.Y > _maxUv.Y + outside))
            return Over.False;
        if (_outline.Length == 0)
        {
            const float inside = LineTolerance - margin;
            return AllOf(r, p => p.X >= -inside && p.Y >= -inside && p.X <= _maxUv.X + inside && p.Y <= _maxUv.Y + inside) ? Over.True : Over.Mixed;
        }
        return InsideRim(r) ? Over.True : Over.Mixed;
    }

    private static bool AllOf(ReadOnlySpan<Vector2> r, Func<Vector2, bool> test)
    {
        foreach (var p in r)
        {
            if (!test(p))
                return false;
        }
        return true;
    }

    /// <summary>
    /// True when the triangle <paramref name="r"/> lies inside the rim, or within half the line tolerance of it: each
    /// corner does, no rim corner lies clearly inside the triangle, and no rim edge clearly crosses one of its edges.
    /// </summary>
    private bool InsideRim(ReadOnlySpan<Vector2> r)
    {
        const float margin = LineTolerance / 2;
        foreach (var p in r)
        {
            if (RimDistance(p) >= margin && !InsideByCrossings(p))
                return false;
        }
        var area = Cross(r[1] - r[0], r[2] - r[0]);
        if (MathF.Abs(area) < 1e-9f)
            return false;
        var sign = MathF.Sign(area);
        foreach (var edge in _outline)
        {
            Span<Vector2> ends = [new(edge.X, edge.Y), new(edge.Z, edge.W)];
            foreach (var v in ends)
            {
                if (EdgeDistance(r[0], r[1], v) * sign > margin && EdgeDistance(r[1], r[2], v) * sign > margin && EdgeDistance(r[2], r[0], v) * sign > margin)
                    return false;
            }
            for (var c = 0; c < 3; c++)
            {
                var (u, w) = (r[c], r[(c + 1) % 3]);
                if (Apart(EdgeDistance(u, w, ends[0]), EdgeDistance(u, w, ends[1]), margin) && Apart(EdgeDistance(ends[0], ends[1], u), EdgeDistance(ends[0], ends[1], w), margin))
                    return false;
            }
        }
        return true;
    }

    private static bool Apart(float d1, float d2, float margin) => (d1 > margin && d2 < -margin) || (d1 < -margin && d2 > margin);

    /// <summary>Signed distance of <paramref name="p"/> from the line through <paramref name="u"/> and <paramref name="w"/>, positive to its left.</summary>
    private static float EdgeDistance(Vector2 u, Vector2 w, Vector2 p)
    {
        var d = w - u;
        var length = d.Length();
        return length < 1e-12f ? 0 : Cross(d, p - u) / length;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private float RimDistance(Vector2 r)
    {
        var best = float.PositiveInfinity;
        foreach (var edge in _outline)
        {
            var a = new Vector2(edge.X, edge.Y);
            var ab = new Vector2(edge.Z, edge.W) - a;
            var t = Math.Clamp(Vector2.Dot(r - a, ab) / MathF.Max(Vector2.Dot(ab, ab), 1e-12f), 0, 1);
            best = MathF.Min(best, (r - a - (ab * t)).Length());
        }
        return best;
    }

    private bool InsideByCrossings(Vector2 r)
    {
        var inside = false;
        foreach (var edge in _outline)
        {
            var (a, b) = (new Vector2(edge.X, edge.Y), new Vector2(edge.Z, edge.W));
            if ((a.Y > r.Y) != (b.Y > r.Y) && r.X < a.X + ((r.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
                inside = !inside;
        }
        return inside;
    }

    private static Vector2[] Corners(LevelFile level)
    {
        var uvs = level.GetUvs();
        return [.. level.Triangles.Take(level.Triangles.Length / 3 * 3).Select(i => uvs[i])];
    }

    private static Vector2 Uv(IReadOnlyList<Vector2> uvs, int index) => (uint)index < (uint)uvs.Count ? uvs[index] : Vector2.Zero;

    /// <summary>How many rim edges the sheet has (the shader takes <see cref="PaperShaderLimits.MaxOutlineEdges"/>).</summary>
    public int OutlineEdgeCount { get; }

    /// <summary>The icon's scale and offset, "_IconTex_ST".</summary>
    public Vector4 IconSt => _iconSt;

    /// <summary>The steps of the sample order (positions in "_InputArray") whose fold the vertex stage finds moving triangle <paramref name="t"/>.</summary>
    public IReadOnlyList<int> StepsMoving(int t) => _walks[t].Moves;

    /// <summary>Where the sample order carries a point of triangle <paramref name="t"/>'s flat paper (paper UV).</summary>
    public Vector2 PrintUv(int t, Vector2 uv) => _walks[t].Carry(uv);

    /// <summary>
    /// How much icon prints at a point of triangle <paramref name="t"/> (flat paper UV <paramref name="uv"/>) on the
    /// side <paramref name="showsFront"/>, and the icon coordinate printed there: the fragment stage's ink.
    /// </summary>
    public (float Ink, Vector2 IconUv) Ink(int t, Vector2 uv, bool showsFront, IconPicture? icon)
    {
        var walk = _walks[t];
        var printUv = walk.Carry(uv);
        var iconUv = (printUv * new Vector2(_iconSt.X, _iconSt.Y)) + new Vector2(_iconSt.Z, _iconSt.W);
        if (walk.Mirrors < 0)
            return (0, iconUv);
        var ink = icon?.Sample(iconUv).W ?? 1;
        if (iconUv.X < 0 || iconUv.Y < 0 || iconUv.X > 1 || iconUv.Y > 1)
            ink = 0;
        if (((walk.Mirrors & 1) == 0) != showsFront)
            ink = 0;
        if (ink > 0 && EndsHidden(printUv, walk.Last, walk.Previous))
            ink = 0;
        return (ink, iconUv);
    }

    private Walk VertexWalk(int t)
    {
        var first = t * 3;
        if (t >= _triangles.Length / 3 || _iconSt.X == 0 || _iconSt.Y == 0)
            return new Walk(-1, -1, -1, [], []);
        var (c0, c1, c2) = (_triangles[first], _triangles[first + 1], _triangles[first + 2]);
        var mirrors = 0;
        var last = -1;
        var previous = -1;
        var applied = new List<(Vector2 A, Vector2 N)>();
        var moves = new List<int>();
        for (var j = 0; j < _inputArray.Length; j++)
        {
            if (!KeptSide(j, out var a, out var n))
                continue;
            if (Vector2.Dot(n, c0 - a) < LineTolerance && Vector2.Dot(n, c1 - a) < LineTolerance && Vector2.Dot(n, c2 - a) < LineTolerance)
            {
                c0 = Mirror(c0, a, n);
                c1 = Mirror(c1, a, n);
                c2 = Mirror(c2, a, n);
                applied.Add((a, n));
                moves.Add(j);
                mirrors++;
                previous = last;
                last = j;
            }
        }
        return new Walk(mirrors, last, previous, [.. applied], [.. moves]);
    }

    private bool KeptSide(int j, out Vector2 a, out Vector2 n)
    {
        var line = _inputArray[j];
        a = new Vector2(line.X, line.Y);
        var d = new Vector2(line.Z, line.W) - a;
        var length = d.Length();
        if (length < 0.00001f)
        {
            n = Vector2.Zero;
            return false;
        }
        n = new Vector2(-d.Y, d.X) / length;
        if (Vector2.Dot(n, _centre - a) < 0)
            n = -n;
        return true;
    }

    private static Vector2 Mirror(Vector2 p, Vector2 a, Vector2 n) => p - (2 * Vector2.Dot(n, p - a) * n);

    private static Vector2 Mirror(Vector2 p, Vector2 n, float offset) => p - (2 * (Vector2.Dot(n, p) - offset) * n);

    /// <summary>Line <paramref name="j"/> of "_FoldLines": its normal toward the icon's centre and its offset; false for a line too short to fold about.</summary>
    private bool Line(int j, out Vector2 n, out float offset)
    {
        var line = _lines[j];
        n = new Vector2(line.X, line.Y);
        offset = line.Z;
        return line.W > 0.5f;
    }

    private bool OnSheet(Vector2 r)
    {
        if (r.X < -LineTolerance || r.Y < -LineTolerance || r.X > _maxUv.X + LineTolerance || r.Y > _maxUv.Y + LineTolerance)
            return false;
        if (_outline.Length == 0)
            return true;
        var inside = false;
        for (var i = 0; i < _outline.Length; i++)
        {
            var edge = _outline[i];
            var step = _outlineSteps[i];
            var a = new Vector2(edge.X, edge.Y);
            var b = new Vector2(edge.Z, edge.W);
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(r - a, ab) * step.X, 0, 1);
            var d = r - a - (ab * t);
            if (Vector2.Dot(d, d) < LineTolerance * LineTolerance)
                return true;
            if ((a.Y > r.Y) != (b.Y > r.Y) && r.X < a.X + ((r.Y - a.Y) * step.Y))
                inside = !inside;
        }
        return inside;
    }

    private bool OnPaperBefore(Vector2 r, int k)
    {
        for (var i = 0; i < k; i++)
        {
            if (Line(i, out var n, out var offset) && Vector2.Dot(n, r) - offset < -LineTolerance)
                return false;
        }
        return OnSheet(r);
    }

    private bool EndsHidden(Vector2 q, int last, int previous) => EndsHidden(q, last, previous, last + 1, _inputArray.Length);

    private bool EndsHidden(Vector2 q, int last, int previous, int from, int to)
    {
        if (previous >= 0 && Line(last, out var n, out var offset) && OnPaperBefore(Mirror(q, n, offset), previous))
            return true;
        for (var k = from; k < to; k++)
        {
            if (!Line(k, out n, out offset))
                continue;
            var side = Vector2.Dot(n, q) - offset;
            if (side > LineTolerance && OnPaperBefore(q - (2 * side * n), k))
                return true;
        }
        return false;
    }

    /// <summary>Whether a condition holds over a whole triangle.</summary>
    private enum Over
    {
        False,
        True,
        Mixed,
    }

    /// <summary>The vertex stage's result for one triangle: mirror count, last two moving folds, and the mirrors in order.</summary>
    private readonly record struct Walk(int Mirrors, int Last, int Previous, (Vector2 A, Vector2 N)[] Applied, int[] Moves)
    {
        public Vector2 Carry(Vector2 p)
        {
            foreach (var (a, n) in Applied)
                p = Mirror(p, a, n);
            return p;
        }
    }
}
