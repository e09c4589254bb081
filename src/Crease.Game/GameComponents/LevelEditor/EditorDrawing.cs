using System.Numerics;
using GameComponents.LevelMaking;

namespace GameComponents.LevelEditor;

/// <summary>
/// Draws the level being made into RGBA pixels (bottom row first, as the engine's textures take them): the grid, the sheet, the
/// picture's square with a faint icon, the fold lines (those of an order being shown in colour), the corners of a
/// polygon being drawn and the line being dragged.
/// </summary>
public static class EditorDrawing
{
    /// <summary>The paper units shown on each side of the editor's area, beyond 0 and <see cref="EditorShapes.Extent"/>.</summary>
    public const double Margin = 0.5;

    private static readonly Vector4 _background = new(0.93f, 0.9f, 0.84f, 1);
    private static readonly Vector4 _dot = new(0.7f, 0.65f, 0.58f, 1);
    private static readonly Vector4 _paper = new(1f, 0.98f, 0.94f, 1);
    private static readonly Vector4 _rim = new(0.42f, 0.35f, 0.28f, 1);
    private static readonly Vector4 _line = new(0.2f, 0.3f, 0.55f, 1);
    private static readonly Vector4 _shown = new(0.85f, 0.25f, 0.2f, 1);
    private static readonly Vector4 _pending = new(0.3f, 0.6f, 0.35f, 1);

    /// <summary>The paper point at texture coordinate (u, v), v = 0 at the top.</summary>
    public static Point2 ToPaper(Vector2 uv) => new(-Margin + (uv.X * Span), EditorShapes.Extent + Margin - (uv.Y * Span));

    private static double Span => EditorShapes.Extent + (2 * Margin);

    /// <summary>Draws into <paramref name="rgba"/>, <paramref name="size"/> pixels square.</summary>
    /// <param name="rgba">The pixels, size × size × 4.</param>
    /// <param name="size">The side in pixels.</param>
    /// <param name="sheet">The level being made.</param>
    /// <param name="icon">Its picture, when it can be read.</param>
    /// <param name="shown">Lines of an order being shown, in colour.</param>
    /// <param name="corners">Corners of a polygon being drawn, if any.</param>
    /// <param name="drag">A line being dragged, if any.</param>
    public static void Draw(byte[] rgba, int size, EditorSheet sheet, IconPicture? icon, IReadOnlySet<int>? shown, IReadOnlyList<Point2>? corners, (Point2 A, Point2 B)? drag)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentNullException.ThrowIfNull(sheet);
        // Painted layer by layer, each only where it lies (rows of the sheet by their spans, strokes along their
        // length), so a redraw stays a few milliseconds: it happens in the frame of an edit.
        var canvas = new Canvas(rgba, size);
        canvas.Fill(_background);
        for (var gx = 0.0; gx <= EditorShapes.Extent + 1e-9; gx += EditorShapes.Grid)
        {
            for (var gy = 0.0; gy <= EditorShapes.Extent + 1e-9; gy += EditorShapes.Grid)
                canvas.Dot(new Point2(gx, gy), 1.3, _dot);
        }
        var outline = sheet.Outline;
        if (outline.Length >= 3)
        {
            canvas.FillPolygon(outline, _paper);
            if (icon is not null)
                canvas.Icon(outline, sheet.IconMin, sheet.IconMax, icon);
            for (var i = 0; i < sheet.Lines.Length; i++)
                canvas.Line(sheet.Lines[i].A, sheet.Lines[i].B, outline, shown is not null && shown.Contains(i) ? _shown : _line);
        }
        for (var i = 0; i < outline.Length && outline.Length >= 2; i++)
            canvas.Segment(outline[i], outline[(i + 1) % outline.Length], 1.3, _rim);
        if (drag is { } d && d.A.DistanceTo(d.B) > 1e-6)
            canvas.Line(d.A, d.B, null, _pending);
        if (corners is not null)
        {
            for (var i = 0; i < corners.Count; i++)
            {
                canvas.Dot(corners[i], 4, _pending);
                if (i > 0)
                    canvas.Segment(corners[i - 1], corners[i], 1.3, _pending);
            }
        }
    }

    /// <summary>The pixels and the paper-to-pixel mapping: pixel row 0 is the bottom.</summary>
    private readonly struct Canvas(byte[] rgba, int size)
    {
        private double Unit => size / Span;

        private (double X, double Y) Pixel(Point2 p) => ((p.X + Margin) * Unit, (p.Y + Margin) * Unit);

        private Point2 Paper(double x, double y) => new((x / Unit) - Margin, (y / Unit) - Margin);

        public void Fill(Vector4 colour)
        {
            for (var i = 0; i < size * size; i++)
                Set(i, colour);
        }

        public void Dot(Point2 centre, double radius, Vector4 colour)
        {
            var (cx, cy) = Pixel(centre);
            for (var y = (int)Math.Floor(cy - radius); y <= (int)Math.Ceiling(cy + radius); y++)
            {
                for (var x = (int)Math.Floor(cx - radius); x <= (int)Math.Ceiling(cx + radius); x++)
                {
                    if (x >= 0 && y >= 0 && x < size && y < size && Math.Abs(x + 0.5 - cx) <= radius && Math.Abs(y + 0.5 - cy) <= radius)
                        Set((y * size) + x, colour);
                }
            }
        }

        /// <summary>Every pixel whose centre lies inside the polygon, row by row between the crossings of its edges.</summary>
        public void FillPolygon(IReadOnlyList<Point2> outline, Vector4 colour)
        {
            foreach (var (y, x0, x1) in Spans(outline))
            {
                for (var x = x0; x < x1; x++)
                    Set((y * size) + x, colour);
            }
        }

        /// <summary>The faint icon over its square, where the sheet is.</summary>
        public void Icon(IReadOnlyList<Point2> outline, Point2 min, Point2 max, IconPicture icon)
        {
            var (px0, py0) = Pixel(min);
            var (px1, py1) = Pixel(max);
            foreach (var (y, x0, x1) in Spans(outline))
            {
                if (y + 0.5 < py0 || y + 0.5 > py1)
                    continue;
                for (var x = Math.Max(x0, (int)Math.Ceiling(px0 - 0.5)); x < Math.Min(x1, (int)Math.Ceiling(px1 - 0.5)); x++)
                {
                    var uv = new Vector2((float)((x + 0.5 - px0) / (px1 - px0)), (float)((y + 0.5 - py0) / (py1 - py0)));
                    var ink = icon.Sample(uv);
                    var k = ((y * size) + x) * 4;
                    var under = new Vector4(rgba[k], rgba[k + 1], rgba[k + 2], 255) / 255f;
                    Set((y * size) + x, Vector4.Lerp(under, new Vector4(ink.X, ink.Y, ink.Z, 1), ink.W * 0.4f));
                }
            }
        }

        /// <summary>The whole line through two points, inside the sheet (or everywhere with no sheet given).</summary>
        public void Line(Point2 a, Point2 b, IReadOnlyList<Point2>? outline, Vector4 colour)
        {
            var fold = new FoldLine(a, b);
            var reach = Span * 1.5;
            var from = fold.P1 + (fold.Direction * -reach);
            var to = fold.P1 + (fold.Direction * reach);
            Segment(from, to, 1.5, colour, outline);
        }

        /// <summary>A stroke of half-width <paramref name="half"/> pixels, painted along its length.</summary>
        public void Segment(Point2 a, Point2 b, double half, Vector4 colour, IReadOnlyList<Point2>? inside = null)
        {
            var (ax, ay) = Pixel(a);
            var (bx, by) = Pixel(b);
            var length = Math.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));
            var steps = Math.Max(1, (int)Math.Ceiling(length * 2));
            var r = (int)Math.Ceiling(half);
            for (var i = 0; i <= steps; i++)
            {
                var (cx, cy) = (ax + ((bx - ax) * i / steps), ay + ((by - ay) * i / steps));
                if (cx < -r || cy < -r || cx > size + r || cy > size + r)
                    continue;
                if (inside is not null && !EditorShapes.Contains(inside, Paper(cx, cy)))
                    continue;
                for (var y = (int)(cy - half); y <= (int)(cy + half); y++)
                {
                    for (var x = (int)(cx - half); x <= (int)(cx + half); x++)
                    {
                        if (x >= 0 && y >= 0 && x < size && y < size)
                            Set((y * size) + x, colour);
                    }
                }
            }
        }

        /// <summary>Each pixel row's stretches inside the polygon: (row, first column, column past the last).</summary>
        private IEnumerable<(int Row, int X0, int X1)> Spans(IReadOnlyList<Point2> outline)
        {
            var crossings = new List<double>();
            for (var y = 0; y < size; y++)
            {
                var py = Paper(0, y + 0.5).Y;
                crossings.Clear();
                for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
                {
                    var (p, q) = (outline[i], outline[j]);
                    if ((p.Y > py) != (q.Y > py))
                        crossings.Add(Pixel(new Point2(p.X + ((py - p.Y) * (q.X - p.X) / (q.Y - p.Y)), py)).X);
                }
                crossings.Sort();
                for (var k = 0; k + 1 < crossings.Count; k += 2)
                {
                    var x0 = Math.Clamp((int)Math.Ceiling(crossings[k] - 0.5), 0, size);
                    var x1 = Math.Clamp((int)Math.Ceiling(crossings[k + 1] - 0.5), 0, size);
                    if (x1 > x0)
                        yield return (y, x0, x1);
                }
            }
        }

        private void Set(int pixel, Vector4 colour)
        {
            var k = pixel * 4;
            rgba[k] = (byte)(colour.X * 255);
            rgba[k + 1] = (byte)(colour.Y * 255);
            rgba[k + 2] = (byte)(colour.Z * 255);
            rgba[k + 3] = 255;
        }
    }
}
