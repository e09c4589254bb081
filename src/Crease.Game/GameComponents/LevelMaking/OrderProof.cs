using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Plays every complete order a player can tap on a level, with the game's own rules, and judges each
/// finished paper with the shader's print logic against the sample order's picture.
/// </summary>
/// <remarks>
/// From each position it tries every showing line that some tap folds (a point in view on the line's far
/// side that no line tried before it takes) and that moves paper. Positions reached by different orders with
/// the same lines folded, the same paper and the same verdict so far have the same future, so each is worked
/// out once: every order is counted, however many there are, while the work grows with the positions.
/// </remarks>
public sealed class OrderProof
{
    /// <summary>Most distinct positions worked out for one level before the proof gives up.</summary>
    public const int MaxPositions = 200_000;

    /// <summary>Least area, in square paper units, of the place where a tap folds a line for the line to count as tappable.</summary>
    private const float TapRoom = 0.01f;

    private readonly LevelFile _level;
    private readonly PaperPrint _print;
    private readonly IconPicture? _icon;
    private readonly Dictionary<(uint Folded, ulong Paper, bool Accepted), Tally> _memo = [];
    private readonly PictureVerdicts _verdicts;
    private readonly Dictionary<ulong, List<int>> _tappable = [];
    private readonly (Vector2 Min, Vector2 Max) _view;
    private readonly int _resolution;
    private PaperPicture _samplePicture = null!;
    private ulong _sampleKey;

    private OrderProof(LevelFile level, IconPicture? icon, PictureVerdicts? verdicts)
    {
        _level = level;
        _icon = icon;
        _verdicts = verdicts is not null && verdicts.Fits(level, icon) ? verdicts : new PictureVerdicts(level, icon);
        _print = new PaperPrint(level);
        _resolution = PaperPicture.JudgedResolution(level);
        var positions = level.GetPositions();
        _view = (new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y)) - Vector2.One,
            new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y)) + Vector2.One);
    }

    /// <summary>Complete orders: no line left showing.</summary>
    public long CompleteOrders { get; private set; }

    /// <summary>Complete orders the success test accepts.</summary>
    public long Accepted { get; private set; }

    /// <summary>Complete orders the success test rejects.</summary>
    public long Rejected { get; private set; }

    /// <summary>Rejected complete orders whose picture differs visibly from the sample order's before the shake.</summary>
    public long RejectedWithWrongPicture { get; private set; }

    /// <summary>Orders that end with lines showing none of which can fold paper; the play loop rejects them.</summary>
    public long DeadEnds { get; private set; }

    /// <summary>Sample-order folds that lay their flap over paper an earlier fold turned.</summary>
    public int Flaps { get; private set; }

    /// <summary>True when the proof stopped at <see cref="MaxPositions"/> and is incomplete.</summary>
    public bool BoundHit { get; private set; }

    /// <summary>
    /// A fingerprint of everything a player can see of the orders: which lines each position lets them fold, and
    /// how each order ends (complete and accepted, complete and rejected, or a dead end) with what paper. Two
    /// variants of a level with the same fingerprint play the same.
    /// </summary>
    public ulong Outcomes { get; private set; }

    /// <summary>Distinct positions worked out.</summary>
    public int Positions => _memo.Count;

    /// <summary>An accepted order whose picture is not the sample order's, if any.</summary>
    public IReadOnlyList<int>? AcceptedWithWrongPicture { get; private set; }

    /// <summary>A rejected order whose picture is the sample order's, if any.</summary>
    public IReadOnlyList<int>? RejectedWithRightPicture { get; private set; }

    /// <summary>An order after which lines show and could fold paper, but no tap reaches any of them, if any.</summary>
    public IReadOnlyList<int>? Trapped { get; private set; }

    /// <summary>
    /// A complete order (every line folded) that the success test rejects and whose picture differs visibly from
    /// the sample order's, if any: the lesson the level can teach. A dead end is never one.
    /// </summary>
    public IReadOnlyList<int>? WrongOrderExample { get; private set; }

    /// <summary>
    /// An order whose last fold tears the paper, if any: a triangle reaches past the line (more than the fold's
    /// tolerance) on the side that moves, yet stays behind because another of its corners lies on the kept side,
    /// so part of the flap turns and the rest stays flat.
    /// </summary>
    public IReadOnlyList<int>? Tear { get; private set; }

    /// <summary>
    /// Difficulty: lines + flaps + 3 × log2(all orders ÷ accepted orders), where all orders count the dead ends.
    /// A level where every order wins scores its lines and flaps; each halving of the winning share adds 3.
    /// </summary>
    public double Difficulty
    {
        get
        {
            var all = CompleteOrders + DeadEnds;
            var share = Accepted > 0 && all > 0 ? (double)all / Accepted : all + 1;
            return Math.Round(_level.AllSplitLines.Count + Flaps + (3 * Math.Log2(share)), 1);
        }
    }

    /// <summary>The verdicts on the finished papers this proof judged, to hand to a proof over a variant of the level.</summary>
    public PictureVerdicts Verdicts => _verdicts;

    /// <summary>Works the proof out for one level (its sample order must fold cleanly; the checker sees to that first).</summary>
    /// <param name="level">The level.</param>
    /// <param name="icon">Its picture.</param>
    /// <param name="verdicts">Verdicts an earlier proof over the same sheet, print and icon reached; used only when they fit.</param>
    public static OrderProof Run(LevelFile level, IconPicture? icon, PictureVerdicts? verdicts = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var proof = new OrderProof(level, icon, verdicts);
        proof.RunAll();
        return proof;
    }

    private void RunAll()
    {
        var sample = new PaperPlay(_level);
        var stacked = new HashSet<int>();
        foreach (var line in _level.SampleSuccessFoldSteps)
        {
            var moved = sample.TrianglesMovedBy(line);
            var before = stacked.Except(moved).ToList();
            sample.Fold(line);
            if (Overlaps(sample, moved, before))
                Flaps++;
            stacked.UnionWith(moved);
        }
        _sampleKey = PaperKey(sample);
        if (_icon is not null && (_verdicts.Sample is null || _verdicts.SampleKey != _sampleKey))
        {
            _verdicts.Known.Clear();
            _verdicts.Sample = PaperPicture.Take(sample, _level, _print, _icon, _resolution);
            _verdicts.SampleKey = _sampleKey;
        }
        _samplePicture = _verdicts.Sample!;

        var tally = Explore(new PaperPlay(_level), accepted: true);
        CompleteOrders = tally.Complete;
        Accepted = tally.Accepted;
        Rejected = tally.Rejected;
        RejectedWithWrongPicture = tally.RejectedWrong;
        DeadEnds = tally.DeadEnds;
        AcceptedWithWrongPicture = tally.AcceptedWrongExample;
        RejectedWithRightPicture = tally.RejectedRightExample;
        Trapped = tally.TrappedExample;
        WrongOrderExample = tally.WrongOrderExample;
        Tear = tally.TearExample;
        Outcomes = tally.Outcome;
    }

    private Tally Explore(PaperPlay state, bool accepted)
    {
        var folded = FoldedMask(state.History);
        var paper = PaperKey(state);
        var key = (folded, paper, accepted);
        if (_memo.TryGetValue(key, out var known))
            return known;
        if (_memo.Count >= MaxPositions)
        {
            BoundHit = true;
            return default;
        }

        Tally tally;
        var showing = state.ShowingLines();
        if (showing.Count == 0)
        {
            var won = accepted && state.IsWin();
            var difference = Judge(state, paper);
            tally = new Tally { Complete = 1, Outcome = Mix(Mix(1, won ? 1UL : 0UL), paper) };
            if (won)
            {
                tally.Accepted = 1;
                if (!difference.LooksRight)
                    tally.AcceptedWrongExample = [];
            }
            else
            {
                tally.Rejected = 1;
                if (!difference.LooksWrong)
                    tally.RejectedRightExample = [];
                else
                {
                    tally.RejectedWrong = 1;
                    tally.WrongOrderExample = [];
                }
            }
        }
        else if (state.IsDeadEnd())
        {
            // The play loop takes a dead end as a wrong order and shakes, but the player never saw every line
            // folded: it teaches that a fold came too early, not that the order of the folds makes the picture.
            tally = new Tally { DeadEnds = 1, Outcome = Mix(2, paper) };
        }
        else
        {
            tally = default;
            var moves = 0;
            foreach (var line in Tappable(showing, state))
            {
                var tears = Tears(state, line);
                var next = state.Clone();
                if (!next.Fold(line))
                    continue;
                moves++;
                if (tears)
                    tally.TearExample ??= [line];
                var stillAccepted = accepted && next.IsWin();
                tally.Add(Explore(next, stillAccepted), line);
            }
            if (moves == 0)
                tally.TrappedExample ??= [];
        }
        _memo[key] = tally;
        return tally;
    }

    /// <summary>True when folding the line now would leave behind a triangle that reaches past it on the side that moves.</summary>
    private static bool Tears(PaperPlay state, int line)
    {
        var moved = state.TrianglesMovedBy(line).ToHashSet();
        var corners = state.Corners;
        for (var t = 0; t < state.TriangleCount; t++)
        {
            if (moved.Contains(t))
                continue;
            for (var k = 0; k < 3; k++)
            {
                if (state.FoldSideDistance(line, corners[(3 * t) + k]) > PaperPlay.Tolerance)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The showing lines some tap in view folds: its far side, minus what the lines tried before it take, has room.</summary>
    private List<int> Tappable(List<int> showing, PaperPlay state)
    {
        ulong mask = 0;
        foreach (var line in showing)
            mask |= 1UL << line;
        if (_tappable.TryGetValue(mask, out var known))
            return known;
        var result = new List<int>();
        for (var i = 0; i < showing.Count; i++)
        {
            List<Vector2> region = [_view.Min, new(_view.Max.X, _view.Min.Y), _view.Max, new(_view.Min.X, _view.Max.Y)];
            region = Clip(region, state, showing[i], keepFoldSide: true);
            for (var k = 0; k < i && region.Count >= 3; k++)
                region = Clip(region, state, showing[k], keepFoldSide: false);
            if (region.Count >= 3 && MathF.Abs(Area(region)) > TapRoom)
                result.Add(showing[i]);
        }
        _tappable[mask] = result;
        return result;
    }

    private static List<Vector2> Clip(List<Vector2> polygon, PaperPlay state, int line, bool keepFoldSide)
    {
        var result = new List<Vector2>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = state.FoldSideDistance(line, a) * (keepFoldSide ? 1 : -1);
            var db = state.FoldSideDistance(line, b) * (keepFoldSide ? 1 : -1);
            if (da >= 0)
                result.Add(a);
            if ((da >= 0) != (db >= 0))
                result.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        return result;
    }

    private static float Area(List<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            sum += (a.X * b.Y) - (a.Y * b.X);
        }
        return sum / 2;
    }

    /// <summary>How the finished paper's picture compares with the sample order's; worked out once per paper, and only the verdict kept.</summary>
    private PictureDifference Judge(PaperPlay state, ulong key)
    {
        // Without the icon there is no picture to judge (the builder only asks for tears, and the checker
        // reports an icon it cannot read on its own).
        if (key == _sampleKey || _icon is null)
            return default;
        if (!_verdicts.Known.TryGetValue(key, out var verdict))
        {
            verdict = PictureJudgement.Compare(_samplePicture, PaperPicture.Take(state, _level, _print, _icon, _resolution));
            _verdicts.Known[key] = verdict;
        }
        return verdict;
    }

    /// <summary>How the picture after a complete order compares with the sample order's, judged as the proof judges it.</summary>
    public PictureDifference Judge(PaperPlay state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return Judge(state, PaperKey(state));
    }

    private static uint FoldedMask(IReadOnlyList<int> history)
    {
        uint mask = 0;
        foreach (var line in history)
            mask |= 1u << line;
        return mask;
    }

    /// <summary>
    /// A fingerprint of the paper as it lies: every corner's place in the plane, every triangle's side, and the
    /// order of the layers (ranks, not heights: the rule that stacks a new flap only ever looks at the order).
    /// </summary>
    private static ulong PaperKey(PaperPlay state)
    {
        var corners = state.Corners;
        var depths = new float[state.TriangleCount];
        for (var t = 0; t < depths.Length; t++)
            depths[t] = MathF.Round(state.Depth(t), 4);
        var layers = depths.Distinct().Order().ToArray();
        var hash = 1469598103934665603UL;
        for (var t = 0; t < depths.Length; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var c = corners[(3 * t) + k];
                hash = Mix(hash, (ulong)(long)MathF.Round(c.X * 1000));
                hash = Mix(hash, (ulong)(long)MathF.Round(c.Y * 1000));
            }
            hash = Mix(hash, (ulong)Array.BinarySearch(layers, depths[t]));
            hash = Mix(hash, state.ShowsBack(t) ? 1UL : 0UL);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, ulong value)
    {
        hash ^= value + 0x9E3779B97F4A7C15UL + (hash << 6) + (hash >> 2);
        return hash * 1099511628211UL;
    }

    /// <summary>True when some moved triangle now overlaps (with area) a triangle moved earlier that this fold left.</summary>
    private static bool Overlaps(PaperPlay state, List<int> moved, List<int> earlier)
    {
        var corners = state.Corners;
        foreach (var m in moved)
        {
            foreach (var e in earlier)
            {
                if (TrianglesOverlap(corners.Slice(3 * m, 3), corners.Slice(3 * e, 3)))
                    return true;
            }
        }
        return false;
    }

    private static bool TrianglesOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        const float slack = 1e-3f;
        return !Separated(a, b, slack) && !Separated(b, a, slack);

        static bool Separated(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q, float slack)
        {
            for (var i = 0; i < 3; i++)
            {
                var edge = p[(i + 1) % 3] - p[i];
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                float pMin = float.MaxValue, pMax = float.MinValue, qMin = float.MaxValue, qMax = float.MinValue;
                for (var k = 0; k < 3; k++)
                {
                    var dp = Vector2.Dot(axis, p[k]);
                    var dq = Vector2.Dot(axis, q[k]);
                    (pMin, pMax) = (MathF.Min(pMin, dp), MathF.Max(pMax, dp));
                    (qMin, qMax) = (MathF.Min(qMin, dq), MathF.Max(qMax, dq));
                }
                if (pMax - slack <= qMin || qMax - slack <= pMin)
                    return true;
            }
            return false;
        }
    }

    /// <summary>What the orders from one position come to, with one example order (from that position) of each kind of interest.</summary>
    private struct Tally
    {
        public long Complete { get; set; }

        public long Accepted { get; set; }

        public long Rejected { get; set; }

        public long RejectedWrong { get; set; }

        public long DeadEnds { get; set; }

        public List<int>? AcceptedWrongExample { get; set; }

        public List<int>? RejectedRightExample { get; set; }

        public List<int>? TrappedExample { get; set; }

        public List<int>? WrongOrderExample { get; set; }

        public List<int>? TearExample { get; set; }

        public ulong Outcome { get; set; }

        public void Add(Tally child, int line)
        {
            Outcome = Mix(Mix(Outcome, (ulong)line), child.Outcome);
            Complete += child.Complete;
            Accepted += child.Accepted;
            Rejected += child.Rejected;
            RejectedWrong += child.RejectedWrong;
            DeadEnds += child.DeadEnds;
            AcceptedWrongExample ??= Prefixed(child.AcceptedWrongExample, line);
            RejectedRightExample ??= Prefixed(child.RejectedRightExample, line);
            TrappedExample ??= Prefixed(child.TrappedExample, line);
            WrongOrderExample ??= Prefixed(child.WrongOrderExample, line);
            TearExample ??= Prefixed(child.TearExample, line);
        }

        private static List<int>? Prefixed(List<int>? suffix, int line) => suffix is null ? null : [line, .. suffix];
    }
}
