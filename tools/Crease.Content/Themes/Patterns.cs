/*
 * Builds painters for theme pictures. Each factory returns a closure that keeps its colours and
 * sizes and draws nothing until it is called with a canvas, its size and a random source; Layers
 * combines several into one. Scattered patterns take their places, sizes and turns from that
 * shared source, so adding, removing or reordering a random call changes everything drawn from it
 * afterwards. Helpers at the end create the stroke paints and draw built paths.
 */
using SkiaSharp;

namespace Crease.Content.Themes;

/// <summary>The drawing pieces the themes are made of: washes, fibres, grids, waves, blossoms, stars, leaves, stripes.</summary>
public static class Patterns
{
    /// <summary>A fill of one colour.</summary>
    public static ThemePainter Plain(SKColor color) => (canvas, _, _, _) => canvas.Clear(color);

    /// <summary>A top-to-bottom wash between two colours.</summary>
    public static ThemePainter Wash(SKColor top, SKColor bottom) => (canvas, width, height, _) =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The gradient runs over the full height, with x the same at both ends, so each row has
        // one colour.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
    };

    /// <summary>Several painters, one over the other.</summary>
    public static ThemePainter Layers(params ThemePainter[] painters) => (canvas, width, height, random) =>
    {
        // The first painter lies at the bottom. Plain clears the whole canvas, so it belongs
        // first, or it wipes what was drawn before it.
        foreach (var painter in painters)
            painter(canvas, width, height, random);
    };

    /// <summary>Short, thin, slightly bent strokes: the fibres of kraft or handmade paper.</summary>
    public static ThemePainter Fibres(SKColor color, int count, float length) => (canvas, width, height, random) =>
    {
        using var paint = Stroke(color, 1.1f);
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * width;
            var y = (float)random.NextDouble() * height;
            var angle = random.NextDouble() * Math.PI * 2;
            // Lengths vary from half to one and a half times the given length.
            var l = length * (0.5f + (float)random.NextDouble());
            var dx = (float)Math.Cos(angle) * l;
            var dy = (float)Math.Sin(angle) * l;
            using var path = new SKPathBuilder();
            path.MoveTo(x, y);
            // The control point is the middle of the stroke pushed sideways by a fifth of its
            // length. A stroke of 10 along x has its control point at (5, -2) from its start, and
            // so bows 1 pixel off the straight line.
            path.QuadTo(x + dx / 2 + dy * 0.2f, y + dy / 2 - dx * 0.2f, x + dx, y + dy);
            // Replaces the width set above with one from 0.6 to 1.6 for each fibre.
            paint.StrokeWidth = 0.6f + (float)random.NextDouble();
            DrawPath(canvas, path, paint);
        }
    };

    /// <summary>Squared paper: thin lines every <paramref name="step"/> pixels and a bolder one every <paramref name="major"/> cells.</summary>
    public static ThemePainter Grid(SKColor color, float step, int major, float offset = 0) => (canvas, width, height, _) =>
    {
        using var thin = Stroke(color.WithAlpha((byte)(color.Alpha * 0.55f)), 1.2f);
        using var bold = Stroke(color, 2.2f);
        var index = 0;
        for (var x = offset; x <= width; x += step, index++)
            canvas.DrawLine(x, 0, x, height, index % major == 0 ? bold : thin);
        // Restarted so that the horizontal lines also begin with a bold one.
        index = 0;
        for (var y = offset; y <= height; y += step, index++)
            canvas.DrawLine(0, y, width, y, index % major == 0 ? bold : thin);
    };

    /// <summary>Overlapping rows of concentric arcs, the classic wave pattern of printed paper.</summary>
    public static ThemePainter Waves(SKColor fill, SKColor line, float radius) => (canvas, width, height, _) =>
    {
        using var fillPaint = new SKPaint { IsAntialias = true, Color = fill, Style = SKPaintStyle.Fill };
        using var linePaint = Stroke(line, radius * 0.07f);
        var row = 0;
        // Rows lie half a radius apart and start above the canvas, so the top edge is covered too.
        // The radius must be above zero, or the loop never moves on.
        for (var y = -radius; y <= height + radius; y += radius / 2, row++)
        {
            // Every second row moves by one radius, half the distance between circles, which sets
            // its circles between those of the row above.
            var shift = row % 2 == 0 ? 0 : radius;
            for (var x = -2 * radius + shift; x <= width + 2 * radius; x += 2 * radius)
            {
                // The filled disc has to come before its rings: it hides the lower part of the
                // rows already drawn, leaving only arcs of them.
                canvas.DrawCircle(x, y, radius, fillPaint);
                // Rings shrink from 0.92 of the radius in steps of 0.2: a radius of 40 gives about
                // 36.8, 28.8, 20.8 and 12.8.
                for (var r = radius * 0.92f; r > radius * 0.2f; r -= radius * 0.2f)
                    canvas.DrawCircle(x, y, r, linePaint);
            }
        }
    };

    /// <summary>Scattered five-petal blossoms with a dot at their heart.</summary>
    public static ThemePainter Blossoms(SKColor petal, SKColor heart, int count, float size) => (canvas, width, height, random) =>
    {
        using var petals = new SKPaint { IsAntialias = true, Color = petal };
        using var hearts = new SKPaint { IsAntialias = true, Color = heart };
        for (var i = 0; i < count; i++)
        {
            var cx = (float)random.NextDouble() * width;
            var cy = (float)random.NextDouble() * height;
            var s = size * (0.6f + 0.6f * (float)random.NextDouble());
            // Five petals stand 72 degrees apart, so a turn below 72 already covers every
            // different position.
            var turn = (float)(random.NextDouble() * 72);
            for (var p = 0; p < 5; p++)
            {
                var a = (turn + p * 72) * MathF.PI / 180;
                // Petals sit 0.55 s from the centre with a radius of 0.42 s, so they overlap their
                // neighbours but leave a gap of 0.13 s in the middle. The heart, 0.2 s in radius
                // and drawn last, covers it.
                canvas.DrawOval(cx + MathF.Cos(a) * s * 0.55f, cy + MathF.Sin(a) * s * 0.55f, s * 0.42f, s * 0.42f, petals);
            }
            canvas.DrawCircle(cx, cy, s * 0.2f, hearts);
        }
    };

    /// <summary>A night sky: many faint dots and a few four-pointed sparkles.</summary>
    public static ThemePainter Stars(SKColor color, int dots, int sparkles, float sparkleSize) => (canvas, width, height, random) =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < dots; i++)
        {
            // Alpha runs from 60 to 229, as Next leaves out its upper bound.
            paint.Color = color.WithAlpha((byte)(60 + random.Next(170)));
            canvas.DrawCircle((float)random.NextDouble() * width, (float)random.NextDouble() * height, 0.6f + 1.4f * (float)random.NextDouble(), paint);
        }
        // The loop above leaves the last dot's alpha in the paint; sparkles need the full colour
        // back.
        paint.Color = color;
        for (var i = 0; i < sparkles; i++)
        {
            var x = (float)random.NextDouble() * width;
            var y = (float)random.NextDouble() * height;
            var s = sparkleSize * (0.5f + (float)random.NextDouble());
            using var path = new SKPathBuilder();
            // Four curves join the tips, each with the centre as control point, which pulls the
            // sides inwards and leaves sharp points.
            path.MoveTo(x, y - s);
            path.QuadTo(x, y, x + s, y);
            path.QuadTo(x, y, x, y + s);
            path.QuadTo(x, y, x - s, y);
            path.QuadTo(x, y, x, y - s);
            DrawPath(canvas, path, paint);
        }
    };

    /// <summary>Scattered leaves: pointed ovals with a middle vein, turned every way.</summary>
    public static ThemePainter Leaves(SKColor leaf, SKColor vein, int count, float size) => (canvas, width, height, random) =>
    {
        using var fill = new SKPaint { IsAntialias = true, Color = leaf };
        using var line = Stroke(vein, size * 0.06f);
        for (var i = 0; i < count; i++)
        {
            var s = size * (0.6f + 0.7f * (float)random.NextDouble());
            canvas.Save();
            // Moving before turning makes the leaf rotate about its own middle instead of the
            // canvas corner. Save and Restore keep the transform from adding up from leaf to leaf.
            canvas.Translate((float)random.NextDouble() * width, (float)random.NextDouble() * height);
            canvas.RotateDegrees((float)(random.NextDouble() * 360));
            using var path = new SKPathBuilder();
            path.MoveTo(-s, 0);
            // A quadratic curve reaches half its control point's offset, so a leaf 2 s long is
            // 0.55 s wide, not 1.1 s.
            path.QuadTo(0, -s * 0.55f, s, 0);
            path.QuadTo(0, s * 0.55f, -s, 0);
            DrawPath(canvas, path, fill);
            canvas.DrawLine(-s * 0.8f, 0, s * 0.8f, 0, line);
            canvas.Restore();
        }
    };

    /// <summary>Even diagonal stripes, <paramref name="width"/> wide, every <paramref name="step"/> pixels.</summary>
    public static ThemePainter Stripes(SKColor color, float width, float step) => (canvas, w, h, _) =>
    {
        using var paint = Stroke(color, width);
        // Replaces the round caps that Stroke sets.
        paint.StrokeCap = SKStrokeCap.Butt;
        // Each stripe rises at 45 degrees and runs past the top and bottom by its own width, which
        // keeps its ends out of sight. The step is measured along x, so a step of 20 puts stripes
        // about 14.1 apart across their direction.
        for (float x = -h; x <= w + h; x += step)
            canvas.DrawLine(x, h + width, x + h + 2 * width, -width, paint);
    };

    /// <summary>Round dots in a staggered grid.</summary>
    public static ThemePainter Dots(SKColor color, float radius, float step) => (canvas, width, height, _) =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        var row = 0;
        // Rows are 0.866 of a step apart, about half the square root of 3. With every second row
        // shifted by half a step, a dot is then one step from its neighbours in the next row as
        // well as in its own.
        for (var y = step / 2; y < height + step; y += step * 0.866f, row++)
        {
            for (var x = row % 2 == 0 ? step / 2 : step; x < width + step; x += step)
                canvas.DrawCircle(x, y, radius, paint);
        }
    };

    /// <summary>A soft darkening towards the edges, which keeps the eye on the middle.</summary>
    public static ThemePainter Vignette(float strength) => (canvas, width, height, _) =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        var centre = new SKPoint(width / 2f, height / 2f);
        // Half the diagonal, so the gradient ends exactly at the corners: 500 for a canvas of 600
        // by 800.
        var radius = MathF.Sqrt(width * width + height * height) / 2;
        // Clear up to 0.55 of the radius, then darker outwards. Strength is meant as 0 to 1, since
        // it scales an alpha byte: 0.4 gives 102 at the corners.
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, [SKColors.Transparent, new SKColor(40, 25, 10, (byte)(255 * strength))], [0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
    };

    /// <summary>Draws what <paramref name="path"/> holds so far.</summary>
    public static void DrawPath(SKCanvas canvas, SKPathBuilder path, SKPaint paint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(path);
        // Only the snapshot is disposed here; the builder stays with the caller.
        using var snapshot = path.Snapshot();
        canvas.DrawPath(snapshot, paint);
    }

    /// <summary>
    /// The caller owns the paint and disposes it, and may change its width or cap before drawing.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width)
        => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
}
