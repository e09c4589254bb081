namespace GameComponents.PaperView;

public partial class PaperView
{
    private readonly List<int> _foldedLineScratch = [];
    private readonly List<int> _showingScratch = [];

    /// <summary>Shows exactly the lines that may be folded now: not folded yet, and whose show condition the folds in force meet.</summary>
    private void UpdateShowLine(ListFoldLineData data)
    {
        HideAllLines();
        _foldedLineScratch.Clear();
        foreach (var node in _foldHistory)
            _foldedLineScratch.Add(node.WorkingFoldLineIndex);
        PaperFoldRules.CollectShowingLines(data, _foldedLineScratch, _showingScratch);
        foreach (var line in _showingScratch)
            ShowLine(line);
    }

    private void ShowLine(int lineIndex)
    {
        _showingLinesIndex.Add(lineIndex);
        UpdateShowingLineView();
    }

    private void HideLine(int lineIndex)
    {
        _showingLinesIndex.Remove(lineIndex);
        UpdateShowingLineView();
    }

    private void HideAllLines()
    {
        _showingLinesIndex.Clear();
        UpdateShowingLineView();
    }

    private readonly List<(float From, float To)> _coverScratch = [];

    /// <summary>Redraws every showing line as strips between its end points in the unfolded paper, nearer the viewer than any flap, only where paper lies under it now.</summary>
    /// <remarks>Where the paper along a line has folded away, nothing is drawn there: a line over the bare background would ask to fold paper that is not there.</remarks>
    private void UpdateShowingLineView()
    {
        var generator = splitLineViewGenerator;
        if (!Exists(generator))
            return;
        generator.HideAll();
        if (_showingLinesIndex.Count == 0 || ListFoldLineData is null)
            return;
        var lines = ListFoldLineData.AllSplitLines;
        // Above every flap, so that a line whose turn it is shows even where folded paper lies over it.
        var stripDepth = PaperFoldRules.AxisHeight(_vertices, stepHeight);
        if (stripDepth + stepHeight >= 0)
            stripDepth = 0;
        foreach (var lineIndex in _showingLinesIndex)
        {
            var line = lines[lineIndex];
            var p1 = _originalVertices[line.indexPoint1] with { Z = stripDepth };
            var p2 = _originalVertices[line.indexPoint2] with { Z = stripDepth };
            CoveredStretches(new System.Numerics.Vector2(p1.X, p1.Y), new System.Numerics.Vector2(p2.X, p2.Y), _coverScratch);
            foreach (var (from, to) in _coverScratch)
            {
                if (generator.Get() is not { } view)
                    break;
                view.Show(System.Numerics.Vector3.Lerp(p1, p2, from), System.Numerics.Vector3.Lerp(p1, p2, to));
            }
        }
    }

    /// <summary>
    /// The stretches of the segment from <paramref name="a"/> to <paramref name="b"/> (as shares of its length, in order)
    /// that some triangle of the paper covers where it lies now, seen from the front; stretches under a hair's length apart
    /// are one.
    /// </summary>
    private void CoveredStretches(System.Numerics.Vector2 a, System.Numerics.Vector2 b, List<(float From, float To)> stretches)
    {
        stretches.Clear();
        var d = b - a;
        var length = d.Length();
        if (length < 1e-6f)
            return;
        for (var i = 0; i + 2 < _triangles.Count; i += 3)
        {
            var p = _vertices[_triangles[i]];
            var q = _vertices[_triangles[i + 1]];
            var r = _vertices[_triangles[i + 2]];
            if (Inside(a, d, new(p.X, p.Y), new(q.X, q.Y), new(r.X, r.Y), out var from, out var to))
                stretches.Add((from, to));
        }
        stretches.Sort(static (x, y) => x.From.CompareTo(y.From));
        var joined = 0;
        var slack = 1e-3f / length;
        for (var i = 0; i < stretches.Count; i++)
        {
            if (joined > 0 && stretches[i].From <= stretches[joined - 1].To + slack)
                stretches[joined - 1] = (stretches[joined - 1].From, MathF.Max(stretches[joined - 1].To, stretches[i].To));
            else
                stretches[joined++] = stretches[i];
        }
        stretches.RemoveRange(joined, stretches.Count - joined);
        // A scrap too short to read as a dash is left out.
        stretches.RemoveAll(s => (s.To - s.From) * length < 0.02f);
    }

    /// <summary>The shares of the segment from <paramref name="a"/> along <paramref name="d"/> that lie in the triangle (p, q, r), edges included; false when none does.</summary>
    private static bool Inside(System.Numerics.Vector2 a, System.Numerics.Vector2 d, System.Numerics.Vector2 p, System.Numerics.Vector2 q, System.Numerics.Vector2 r, out float from, out float to)
    {
        from = 0;
        to = 1;
        var area = Cross(q - p, r - p);
        if (MathF.Abs(area) < 1e-9f)
            return false;
        var sign = MathF.Sign(area);
        return Clip(a, d, p, q, sign, ref from, ref to) && Clip(a, d, q, r, sign, ref from, ref to) && Clip(a, d, r, p, sign, ref from, ref to);
    }

    /// <summary>Narrows [from, to] to the shares of the segment on the triangle's side of the edge (e1, e2).</summary>
    private static bool Clip(System.Numerics.Vector2 a, System.Numerics.Vector2 d, System.Numerics.Vector2 e1, System.Numerics.Vector2 e2, float sign, ref float from, ref float to)
    {
        const float tolerance = 1e-5f;
        var edge = e2 - e1;
        var k0 = sign * Cross(edge, a - e1);
        var k1 = sign * Cross(edge, d);
        // Inside where k0 + t * k1 >= -tolerance.
        if (MathF.Abs(k1) < 1e-12f)
            return k0 >= -tolerance && from <= to;
        var t = (-tolerance - k0) / k1;
        if (k1 > 0)
            from = MathF.Max(from, t);
        else
            to = MathF.Min(to, t);
        return from <= to;
    }

    private static float Cross(System.Numerics.Vector2 u, System.Numerics.Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
