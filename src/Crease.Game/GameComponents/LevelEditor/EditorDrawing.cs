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
        var unit = size / Span;
        var half = 1.3 / unit;
        var outline = sheet.Outline;
        var lines = sheet.Lines.Select(l => new FoldLine(l.A, l.B)).ToArray();
        var pendingLine = drag is { } d && d.A.DistanceTo(d.B) > 1e-6 ? new FoldLine(d.A, d.B) : null;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = ToPaper(new Vector2((x + 0.5f) / size, 1 - ((y + 0.5f) / size)));
                var colour = _background;
                var gx = (p.X / EditorShapes.Grid) - Math.Round(p.X / EditorShapes.Grid);
                var gy = (p.Y / EditorShapes.Grid) - Math.Round(p.Y / EditorShapes.Grid);
                if (Math.Abs(gx) * EditorShapes.Grid < half && Math.Abs(gy) * EditorShapes.Grid < half)
                    colour = _dot;
                var inside = outline.Length >= 3 && EditorShapes.Contains(outline, p);
                if (inside)
                {
                    colour = _paper;
                    if (icon is not null && p.X >= sheet.IconMin.X && p.X <= sheet.IconMax.X && p.Y >= sheet.IconMin.Y && p.Y <= sheet.IconMax.Y)
                    {
                        var uv = new Vector2((float)((p.X - sheet.IconMin.X) / (sheet.IconMax.X - sheet.IconMin.X)), (float)((p.Y - sheet.IconMin.Y) / (sheet.IconMax.Y - sheet.IconMin.Y)));
                        var ink = icon.Sample(uv);
                        colour = Vector4.Lerp(colour, new Vector4(ink.X, ink.Y, ink.Z, 1), ink.W * 0.4f);
                    }
                    for (var i = 0; i < lines.Length; i++)
                    {
                        if (Math.Abs(lines[i].SignedDistance(p)) < half * 1.2)
                            colour = shown is not null && shown.Contains(i) ? _shown : _line;
                    }
                }
                if (outline.Length >= 2 && NearRim(outline, p, half))
                    colour = _rim;
                if (pendingLine is not null && Math.Abs(pendingLine.SignedDistance(p)) < half * 1.2)
                    colour = _pending;
                if (corners is not null)
                {
                    for (var i = 0; i < corners.Count; i++)
                    {
                        if (corners[i].DistanceTo(p) < half * 3)
                            colour = _pending;
                        if (i > 0 && SegmentDistance(corners[i - 1], corners[i], p) < half)
                            colour = _pending;
                    }
                }
                var k = ((y * size) + x) * 4;
                rgba[k] = (byte)(colour.X * 255);
                rgba[k + 1] = (byte)(colour.Y * 255);
                rgba[k + 2] = (byte)(colour.Z * 255);
                rgba[k + 3] = 255;
            }
        }
    }

    private static bool NearRim(IReadOnlyList<Point2> outline, Point2 p, double half)
    {
        for (var i = 0; i < outline.Count; i++)
        {
            if (SegmentDistance(outline[i], outline[(i + 1) % outline.Count], p) < half)
                return true;
        }
        return false;
    }

    private static double SegmentDistance(Point2 a, Point2 b, Point2 p)
    {
        var ab = b - a;
        var length = Point2.Dot(ab, ab);
        var t = length < 1e-12 ? 0 : Math.Clamp(Point2.Dot(p - a, ab) / length, 0, 1);
        return (a + (ab * t)).DistanceTo(p);
    }
}
