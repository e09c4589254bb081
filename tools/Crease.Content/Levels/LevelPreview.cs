/*
 * Lays out one strip of square panels and encodes it as PNG: the unfolded paper first, then the
 * paper after each sample fold. Render builds the whole chain of fold states before drawing,
 * because one scale and one origin, measured over every state, serve all panels. For each state it
 * sets a canvas transform from paper units to panel pixels, and DrawState and DrawLinesAndTap then
 * draw in paper coordinates under it. Stroke widths and dot sizes are therefore divided by the
 * scale to come out in pixels.
 */
using System.Numerics;
using Crease.Content.Printing;
using GameComponents.LevelMaking;
using GameComponents.LevelView;
using SkiaSharp;

namespace Crease.Content.Levels;

/// <summary>
/// Draws a level as a strip of panels for a maker to look at: the flat paper with its printed picture, fold
/// lines and tap points, then the paper after each step of the sample order, each printed by the paper
/// shader's print logic (<see cref="PaperPicture"/>).
/// </summary>
public static class LevelPreview
{
    /// <summary>
    /// Sizes in pixels; the margin is taken off both sides, which leaves 240 - 2 * 16 = 208 for the
    /// paper.
    /// </summary>
    private const int Panel = 240;
    private const int Margin = 16;

    private static readonly SKColor _edge = new(0xB8, 0xA8, 0x8A);
    private static readonly SKColor _lineColour = new(0xD0, 0x4A, 0x3A);
    private static readonly SKColor _tapColour = new(0x2A, 0x7F, 0xD0);

    /// <summary>PNG bytes of the preview strip.</summary>
    public static byte[] Render(LevelFile level, IconPicture? icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        var states = new List<PaperPlay> { new(level) };
        foreach (var line in level.SampleSuccessFoldSteps)
        {
            // Folding a clone keeps the earlier state as it was, since each state is drawn later
            // in its own panel.
            var next = states[^1].Clone();
            next.Fold(line);
            states.Add(next);
        }
        var print = new PaperPrint(level);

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
        // The longer side of the common bounds fills the panel: an extent of 4 paper units gives
        // 208 / 4 = 52 pixels a unit.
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
            // Skia applies the last transform to a point first, so a point is moved by the
            // minimum, then scaled and flipped, then put in its panel. The minimum corner lands at
            // (i * 240 + 16, 224).
            canvas.Translate(-min.X, -min.Y);
            DrawState(canvas, level, states[i], print, icon, scale);
            // There is one state more than there are folds, so the last panel has no next fold to
            // show.
            if (i < level.SampleSuccessFoldSteps.Length)
                DrawLinesAndTap(canvas, level, states[i], i, scale);
            canvas.Restore();
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The paper as the viewer sees it, printed by the shader's print logic, with each triangle's edges over it.</summary>
    private static void DrawState(SKCanvas canvas, LevelFile level, PaperPlay state, PaperPrint print, IconPicture? icon, float scale)
    {
        var (min, max) = PaperPicture.FrameFor(level);
        // Asks for about one cell per output pixel along the frame's longer side, rounded up.
        var picture = PaperPicture.Take(state, level, print, icon, (int)MathF.Ceiling(MathF.Max(max.X - min.X, max.Y - min.Y) * scale));
        using (var bitmap = PictureImage.ToBitmap(picture, 1, SKColors.Transparent))
        {
            // The bitmap's top row is the frame's top; paper y grows upwards, so draw it flipped.
            var cell = MathF.Max(max.X - min.X, max.Y - min.Y) / MathF.Max(picture.Columns, picture.Rows);
            // Counted up from the bottom in whole cells, so the lowest row rests on min.Y even
            // where the rows do not exactly fill the frame.
            var top = min.Y + (picture.Rows * cell);
            canvas.Save();
            canvas.Translate(min.X, top);
            // This second flip cancels the one set by Render, so the bitmap stands upright.
            canvas.Scale(cell, -cell);
            canvas.DrawBitmap(bitmap, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
            canvas.Restore();
        }
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = _edge, StrokeWidth = 1f / scale };
        // Corners come in threes: triangle 2 uses corners 6, 7 and 8.
        for (var t = 0; t < state.TriangleCount; t++)
        {
            using var path = Triangle(state.Corners[3 * t], state.Corners[(3 * t) + 1], state.Corners[(3 * t) + 2]);
            canvas.DrawPath(path, stroke);
        }
    }

    private static void DrawLinesAndTap(SKCanvas canvas, LevelFile level, PaperPlay state, int step, float scale)
    {
        using var dashes = SKPathEffect.CreateDash([6f / scale, 4f / scale], 0);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f / scale, Color = _lineColour, PathEffect = dashes };
        using var next = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f / scale, Color = _tapColour, PathEffect = dashes };
        // The line folded to reach the next panel; it gets the thicker stroke in the tap colour.
        var folding = level.SampleSuccessFoldSteps[step];
        foreach (var l in state.ShowingLines())
        {
            var (p1, p2) = state.LineEnds(l);
            canvas.DrawLine(p1.X, p1.Y, p2.X, p2.Y, l == folding ? next : line);
        }
        // Tap points may be fewer than the steps; the dot is then left out.
        if (step < level.SampleTapPoints.Length)
        {
            using var dot = new SKPaint { IsAntialias = true, Color = _tapColour };
            canvas.DrawCircle(level.SampleTapPoints[step][0], level.SampleTapPoints[step][1], 6f / scale, dot);
        }
        using var centre = new SKPaint { IsAntialias = true, Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f / scale };
        canvas.DrawCircle(state.IconCentre.X, state.IconCentre.Y, 4f / scale, centre);
    }

    /// <summary>
    /// The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(a.X, a.Y);
        builder.LineTo(b.X, b.Y);
        builder.LineTo(c.X, c.Y);
        builder.Close();
        return builder.Detach();
    }
}
