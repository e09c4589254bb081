using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// What the viewer sees of a folded paper, cell by cell over a fixed frame of the paper's plane: the layer
/// nearest the viewer, its side, and the colour the paper shader's print logic (<see cref="PaperPrint"/>) gives it.
/// </summary>
public sealed class PaperPicture
{
    /// <summary>A cell whose printed colour differs from another's by more than this in some channel looks different.</summary>
    public const float VisibleDifference = 0.2f;

    private static readonly Vector3 _front = new(0.96f, 0.94f, 0.88f);
    private static readonly Vector3 _back = new(0.86f, 0.80f, 0.69f);

    private readonly Cell[] _cells;

    private PaperPicture(int columns, int rows, Cell[] cells)
    {
        Columns = columns;
        Rows = rows;
        _cells = cells;
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Cells that show paper.</summary>
    public int PaperCells => _cells.Count(c => c.Side != 0);

    /// <summary>The frame every picture of a level is taken over: the flat paper's bounds and a margin round them.</summary>
    public static (Vector2 Min, Vector2 Max) FrameFor(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var positions = level.GetPositions();
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var max = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y));
        var margin = (max - min) * 0.1f;
        return (min - margin, max + margin);
    }

    /// <summary>Takes the picture of the paper as it lies now.</summary>
    /// <param name="play">The folded paper.</param>
    /// <param name="level">Its level file (for the flat UVs).</param>
    /// <param name="print">The level's print logic.</param>
    /// <param name="icon">The icon's pixels; without them every printed point counts as full ink.</param>
    /// <param name="cellsAlongLongerSide">Resolution.</param>
    public static PaperPicture Take(PaperPlay play, LevelFile level, PaperPrint print, IconPicture? icon, int cellsAlongLongerSide = 64)
    {
        ArgumentNullException.ThrowIfNull(play);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(print);
        var (min, max) = FrameFor(level);
        var size = max - min;
        var cell = MathF.Max(size.X, size.Y) / cellsAlongLongerSide;
        var columns = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        var rows = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        var finder = new TopLayer(play, level);
        var cells = new Cell[columns * rows];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var point = min + (new Vector2(column + 0.5f, row + 0.5f) * cell);
                cells[(row * columns) + column] = Look(finder, play, print, icon, point);
            }
        }
        return new PaperPicture(columns, rows, cells);
    }

    /// <summary>What the viewer sees at one point of the plane: paper side (0 none, 1 front, 2 back), ink and icon coordinate.</summary>
    public static (int Side, float Ink, Vector2 IconUv) SeeAt(PaperPlay play, LevelFile level, PaperPrint print, IconPicture? icon, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(print);
        var finder = new TopLayer(play, level);
        if (finder.Find(point) is not { } top)
            return (0, 0, default);
        var showsFront = !play.ShowsBack(top.Triangle);
        var (ink, iconUv) = print.Ink(top.Triangle, top.FlatUv, showsFront, icon);
        return (showsFront ? 1 : 2, ink, iconUv);
    }

    /// <summary>Number of cells where the two pictures look different: paper in one and not the other, or another colour.</summary>
    public int Differences(PaperPicture other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Columns != Columns || other.Rows != Rows)
            return _cells.Length;
        var count = 0;
        for (var i = 0; i < _cells.Length; i++)
        {
            var (a, b) = (_cells[i], other._cells[i]);
            if ((a.Side == 0) != (b.Side == 0))
                count++;
            else if (a.Side != 0 && Vector3.Abs(a.Colour - b.Colour) is var d && MathF.Max(d.X, MathF.Max(d.Y, d.Z)) > VisibleDifference)
                count++;
        }
        return count;
    }

    /// <summary>True when the two pictures differ in more than <paramref name="share"/> of the paper's cells.</summary>
    public bool LooksDifferent(PaperPicture other, double share = 0.01)
        => Differences(other) > share * Math.Max(PaperCells, other.PaperCells);

    /// <summary>What one cell shows: paper side (0 none, 1 front, 2 back) and the colour printed there; row 0 is the frame's bottom.</summary>
    public (int Side, Vector3 Colour) CellAt(int column, int row)
    {
        var cell = _cells[(row * Columns) + column];
        return (cell.Side, cell.Colour);
    }

    private static Cell Look(TopLayer finder, PaperPlay play, PaperPrint print, IconPicture? icon, Vector2 point)
    {
        if (finder.Find(point) is not { } top)
            return default;
        var showsFront = !play.ShowsBack(top.Triangle);
        var paper = showsFront ? _front : _back;
        var (ink, iconUv) = print.Ink(top.Triangle, top.FlatUv, showsFront, icon);
        if (ink <= 0)
            return new Cell(showsFront ? (byte)1 : (byte)2, paper);
        var colour = icon?.Sample(iconUv) is { } c ? new Vector3(c.X, c.Y, c.Z) : Vector3.Zero;
        return new Cell(showsFront ? (byte)1 : (byte)2, Vector3.Lerp(paper, colour, Math.Clamp(ink, 0, 1)));
    }

    private readonly record struct Cell(byte Side, Vector3 Colour);

    /// <summary>Finds the triangle nearest the viewer at a point of the plane, and the point's flat paper UV on it.</summary>
    private sealed class TopLayer
    {
        private readonly PaperPlay _play;
        private readonly Vector2[] _uvCorners;
        private readonly (Vector2 Min, Vector2 Max)[] _boxes;

        public TopLayer(PaperPlay play, LevelFile level)
        {
            _play = play;
            var uvs = level.GetUvs();
            _uvCorners = [.. level.Triangles.Take(play.TriangleCount * 3).Select(i => uvs[i])];
            var corners = play.Corners;
            _boxes = new (Vector2, Vector2)[play.TriangleCount];
            for (var t = 0; t < _boxes.Length; t++)
            {
                var (a, b, c) = (corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]);
                _boxes[t] = (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));
            }
        }

        public (int Triangle, Vector2 FlatUv)? Find(Vector2 p)
        {
            var corners = _play.Corners;
            var best = -1;
            var bestDepth = float.PositiveInfinity;
            var bestUv = Vector2.Zero;
            for (var t = 0; t < _boxes.Length; t++)
            {
                var (lo, hi) = _boxes[t];
                if (p.X < lo.X || p.Y < lo.Y || p.X > hi.X || p.Y > hi.Y)
                    continue;
                var depth = _play.Depth(t);
                if (depth >= bestDepth)
                    continue;
                var (a, b, c) = (corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]);
                var area = Cross(b - a, c - a);
                if (MathF.Abs(area) < 1e-12f)
                    continue;
                var wa = Cross(b - p, c - p) / area;
                var wb = Cross(c - p, a - p) / area;
                var wc = 1 - wa - wb;
                if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f)
                    continue;
                best = t;
                bestDepth = depth;
                bestUv = (wa * _uvCorners[3 * t]) + (wb * _uvCorners[(3 * t) + 1]) + (wc * _uvCorners[(3 * t) + 2]);
            }
            return best < 0 ? null : (best, bestUv);
        }

        private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
    }
}
