using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// What the viewer sees of a folded paper, cell by cell over a fixed frame of the paper's plane: the layer
/// nearest the viewer, its side, and what the paper shader's print logic (<see cref="PaperPrint"/>) prints
/// there (the icon's colour and how much of it). The colour a cell shows depends on the theme's paper
/// (<see cref="ColourAt"/>); <see cref="PictureJudgement"/> compares two pictures in every theme's colours.
/// </summary>
public sealed class PaperPicture
{
    /// <summary>Cells across the icon's width that a judged picture is taken at, at least.</summary>
    public const int CellsAcrossIcon = 40;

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

    /// <summary>Number of cells in the picture.</summary>
    public int CellCount => _cells.Length;

    /// <summary>
    /// The resolution a level's pictures are judged at: at least <see cref="CellsAcrossIcon"/> cells across the
    /// icon and 64 along the frame's longer side, at most 128, so a small picture on a large sheet is still seen
    /// in detail.
    /// </summary>
    public static int JudgedResolution(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var (min, max) = FrameFor(level);
        var positions = level.GetPositions();
        var sheet = MathF.Max(positions.Max(p => p.X) - positions.Min(p => p.X), positions.Max(p => p.Y) - positions.Min(p => p.Y));
        var tiling = level.GetTilingAndOffset();
        // Icon coordinates are UV times the tiling, and the longer side of the sheet spans one UV.
        var iconWidth = sheet / MathF.Max(MathF.Abs(tiling.X), 1e-6f);
        var frame = MathF.Max(max.X - min.X, max.Y - min.Y);
        return Math.Clamp((int)MathF.Ceiling(CellsAcrossIcon * frame / MathF.Max(iconWidth, 1e-6f)), 64, 128);
    }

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

    /// <summary>What one cell shows: paper side (0 none, 1 front, 2 back) and the colour printed there in a theme's colours; row 0 is the frame's bottom.</summary>
    public (int Side, Vector3 Colour) CellAt(int column, int row, PaperPalette? palette = null)
    {
        var index = (row * Columns) + column;
        return (_cells[index].Side, ColourAt(index, palette ?? PaperPalette.Default));
    }

    /// <summary>Paper side of cell <paramref name="index"/> (0 none, 1 front, 2 back); cells run row by row from the frame's bottom.</summary>
    public int SideAt(int index) => _cells[index].Side;

    /// <summary>
    /// The colour cell <paramref name="index"/> shows in a theme, as the paper shader draws it: the icon mixed into the
    /// side's paper by the printed ink, the back dimmed a little; the background where there is no paper.
    /// </summary>
    public Vector3 ColourAt(int index, PaperPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var cell = _cells[index];
        return cell.Side switch
        {
            0 => palette.Background,
            1 => Vector3.Lerp(palette.Front, cell.Icon, cell.Ink),
            _ => Vector3.Lerp(palette.Back, cell.Icon, cell.Ink) * PaperPalette.BackShade,
        };
    }

    private static Cell Look(TopLayer finder, PaperPlay play, PaperPrint print, IconPicture? icon, Vector2 point)
    {
        if (finder.Find(point) is not { } top)
            return default;
        var showsFront = !play.ShowsBack(top.Triangle);
        var side = showsFront ? (byte)1 : (byte)2;
        var (ink, iconUv) = print.Ink(top.Triangle, top.FlatUv, showsFront, icon);
        if (ink <= 0)
            return new Cell(side, 0, Vector3.Zero);
        var colour = icon?.Sample(iconUv) is { } c ? new Vector3(c.X, c.Y, c.Z) : Vector3.Zero;
        return new Cell(side, Math.Clamp(ink, 0, 1), colour);
    }

    private readonly record struct Cell(byte Side, float Ink, Vector3 Icon);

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
