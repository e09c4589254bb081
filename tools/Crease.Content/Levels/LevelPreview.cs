using System.Numerics;
using GameComponents.LevelView;
using SkiaSharp;

namespace Crease.Content.Levels;

/// <summary>
/// Draws a level as a strip of panels for a maker to look at: the flat paper with its printed picture, fold
/// lines and tap points, then the paper after each step of the sample order.
/// </summary>
public static class LevelPreview
{
    private const int Panel = 240;
    private const int Margin = 16;

    private static readonly SKColor _front = new(0xF6, 0xF0, 0xE1);
    private static readonly SKColor _back = new(0xDD, 0xCF, 0xB2);
    private static readonly SKColor _edge = new(0xB8, 0xA8, 0x8A);
    private static readonly SKColor _lineColour = new(0xD0, 0x4A, 0x3A);
    private static readonly SKColor _tapColour = new(0x2A, 0x7F, 0xD0);

    /// <summary>PNG bytes of the preview strip.</summary>
    public static byte[] Render(LevelFile level, SKBitmap? icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        var states = new List<PaperPlay> { new(level) };
        foreach (var line in level.SampleSuccessFoldSteps)
        {
            var next = states[^1].Clone();
            next.Fold(line);
            states.Add(next);
        }
        var final = states[^1];

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var state in states)
        {
            foreach (var corner in state.Corners)
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
        }
        var scale = (Panel - 2 * Margin) / MathF.Max(max.X - min.X, max.Y - min.Y);

        using var bitmap = new SKBitmap(Panel * states.Count, Panel);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x3C, 0x46, 0x50));
        for (var i = 0; i < states.Count; i++)
        {
            canvas.Save();
            // Paper y grows upwards; the panel's y grows downwards.
            canvas.Translate(i * Panel + Margin, Panel - Margin);
            canvas.Scale(scale, -scale);
            canvas.Translate(-min.X, -min.Y);
            DrawState(canvas, level, states[i], final, icon, scale);
            if (i < level.SampleSuccessFoldSteps.Length)
                DrawLinesAndTap(canvas, level, states[i], i, scale);
            canvas.Restore();
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void DrawState(SKCanvas canvas, LevelFile level, PaperPlay state, PaperPlay final, SKBitmap? icon, float scale)
    {
        var order = Enumerable.Range(0, state.TriangleCount).OrderByDescending(state.Depth).ToList();
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = _edge, StrokeWidth = 1f / scale };
        using var iconPaint = new SKPaint { IsAntialias = true };
        var iconRect = IconRect(level);
        foreach (var t in order)
        {
            var a = state.Corners[3 * t];
            var b = state.Corners[3 * t + 1];
            var c = state.Corners[3 * t + 2];
            using var path = Triangle(a, b, c);
            fill.Color = !state.ShowsBack(t) ? _front : _back;
            canvas.DrawPath(path, fill);

            // The picture sits on the side that faces the viewer once the sample order is folded, and only
            // on the pieces that end uppermost.
            if (icon is not null && state.ShowsBack(t) == final.ShowsBack(t))
            {
                canvas.Save();
                canvas.ClipPath(path, antialias: true);
                canvas.Concat(Affine(final.Corners[3 * t], final.Corners[3 * t + 1], final.Corners[3 * t + 2], a, b, c));
                // Now in folded coordinates: cut away whatever ends above this triangle.
                for (var other = 0; other < final.TriangleCount; other++)
                {
                    if (final.Depth(other) < final.Depth(t))
                    {
                        using var cover = Triangle(final.Corners[3 * other], final.Corners[3 * other + 1], final.Corners[3 * other + 2]);
                        canvas.ClipPath(cover, SKClipOperation.Difference, antialias: false);
                    }
                }
                // The picture's top row belongs at the top of the icon area, where paper y is largest.
                canvas.Translate(0, iconRect.Top + iconRect.Bottom);
                canvas.Scale(1, -1);
                canvas.DrawBitmap(icon, new SKRect(iconRect.Left, iconRect.Top, iconRect.Right, iconRect.Bottom), new SKSamplingOptions(SKFilterMode.Linear), iconPaint);
                canvas.Restore();
            }
            canvas.DrawPath(path, stroke);
        }
    }

    private static void DrawLinesAndTap(SKCanvas canvas, LevelFile level, PaperPlay state, int step, float scale)
    {
        using var dashes = SKPathEffect.CreateDash([6f / scale, 4f / scale], 0);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f / scale, Color = _lineColour, PathEffect = dashes };
        using var next = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f / scale, Color = _tapColour, PathEffect = dashes };
        var folding = level.SampleSuccessFoldSteps[step];
        foreach (var l in state.ShowingLines())
        {
            var (p1, p2) = state.LineEnds(l);
            canvas.DrawLine(p1.X, p1.Y, p2.X, p2.Y, l == folding ? next : line);
        }
        if (step < level.SampleTapPoints.Length)
        {
            using var dot = new SKPaint { IsAntialias = true, Color = _tapColour };
            canvas.DrawCircle(level.SampleTapPoints[step][0], level.SampleTapPoints[step][1], 6f / scale, dot);
        }
        using var centre = new SKPaint { IsAntialias = true, Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f / scale };
        canvas.DrawCircle(state.IconCentre.X, state.IconCentre.Y, 4f / scale, centre);
    }

    private static SKPath Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(a.X, a.Y);
        builder.LineTo(b.X, b.Y);
        builder.LineTo(c.X, c.Y);
        builder.Close();
        return builder.Detach();
    }

    /// <summary>The icon's square on the paper, where icon coordinates (0, 0) to (1, 1) land.</summary>
    private static SKRect IconRect(LevelFile level)
    {
        var positions = level.GetPositions();
        var minX = positions.Min(p => p.X);
        var minY = positions.Min(p => p.Y);
        var longer = MathF.Max(positions.Max(p => p.X) - minX, positions.Max(p => p.Y) - minY);
        float X(float s) => minX + (s - level.OffsetIcon[0]) / level.TilingIcon[0] * longer;
        float Y(float t) => minY + (t - level.OffsetIcon[1]) / level.TilingIcon[1] * longer;
        return new SKRect(X(0), Y(0), X(1), Y(1));
    }

    /// <summary>The affine map taking triangle (f0, f1, f2) onto (c0, c1, c2).</summary>
    private static SKMatrix Affine(Vector2 f0, Vector2 f1, Vector2 f2, Vector2 c0, Vector2 c1, Vector2 c2)
    {
        var from = new Matrix3x2(f1.X - f0.X, f1.Y - f0.Y, f2.X - f0.X, f2.Y - f0.Y, f0.X, f0.Y);
        var to = new Matrix3x2(c1.X - c0.X, c1.Y - c0.Y, c2.X - c0.X, c2.Y - c0.Y, c0.X, c0.Y);
        Matrix3x2.Invert(from, out var inverse);
        var m = inverse * to;
        return new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
    }
}
