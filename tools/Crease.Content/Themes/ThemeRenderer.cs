using SkiaSharp;

namespace Crease.Content.Themes;

/// <summary>Draws a theme's pictures: the paper's two sides, the background, and the avatar, a small sheet of the paper with a corner turned over.</summary>
public static class ThemeRenderer
{
    /// <summary>Side of the square paper textures.</summary>
    public const int PaperSize = 384;

    /// <summary>Background size: the game's reference screen.</summary>
    public const int BackgroundWidth = 540;

    /// <summary>Background size: the game's reference screen.</summary>
    public const int BackgroundHeight = 960;

    /// <summary>Side of the square avatar.</summary>
    public const int AvatarSize = 192;

    /// <summary>Paints <paramref name="painter"/> with a seed of its own and a fine paper grain on top.</summary>
    public static SKBitmap Paint(ThemePainter painter, int width, int height, int seed, float grain = 0.035f)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            painter(canvas, width, height, new Random(seed));
        }
        AddGrain(bitmap, new Random(seed + 1), grain);
        return bitmap;
    }

    /// <summary>A sheet of <paramref name="front"/>, tilted a little, its lower-right corner folded over to show <paramref name="back"/>, with a soft shadow.</summary>
    public static SKBitmap Avatar(SKBitmap front, SKBitmap back)
    {
        ArgumentNullException.ThrowIfNull(front);
        ArgumentNullException.ThrowIfNull(back);
        const float s = AvatarSize;
        var bitmap = new SKBitmap(new SKImageInfo(AvatarSize, AvatarSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(s / 2, s / 2);
        canvas.RotateDegrees(-6);
        var half = s * 0.36f;
        var fold = s * 0.28f;
        // The sheet with its corner cut off along the fold.
        using var sheet = new SKPathBuilder();
        sheet.MoveTo(-half, -half);
        sheet.LineTo(half, -half);
        sheet.LineTo(half, half - fold);
        sheet.LineTo(half - fold, half);
        sheet.LineTo(-half, half);
        sheet.Close();
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 40, 20, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            canvas.Save();
            canvas.Translate(3, 6);
            Patterns.DrawPath(canvas, sheet, shadow);
            canvas.Restore();
        }
        using (var paper = new SKPaint { IsAntialias = true })
        {
            paper.Shader = SKShader.CreateBitmap(front, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateScale(2 * half / front.Width, 2 * half / front.Height).PostConcat(SKMatrix.CreateTranslation(-half, -half)));
            Patterns.DrawPath(canvas, sheet, paper);
        }
        // The turned corner: the mirror of the cut-off triangle, lying on the sheet with its back up.
        using var flap = new SKPathBuilder();
        flap.MoveTo(half, half - fold);
        flap.LineTo(half - fold, half);
        flap.LineTo(half - fold, half - fold);
        flap.Close();
        using (var flapShadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 40, 20, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            canvas.Save();
            canvas.Translate(-2, -3);
            Patterns.DrawPath(canvas, flap, flapShadow);
            canvas.Restore();
        }
        using (var backPaint = new SKPaint { IsAntialias = true })
        {
            backPaint.Shader = SKShader.CreateBitmap(back, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateScale(2 * half / back.Width, 2 * half / back.Height));
            Patterns.DrawPath(canvas, flap, backPaint);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = new SKColor(90, 70, 50, 90) })
        {
            Patterns.DrawPath(canvas, sheet, edge);
            Patterns.DrawPath(canvas, flap, edge);
        }
        return bitmap;
    }

    /// <summary>The picture as PNG bytes.</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void AddGrain(SKBitmap bitmap, Random random, float strength)
    {
        if (strength <= 0)
            return;
        var pixels = bitmap.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var g = (random.NextDouble() - 0.5) * 2 * strength * 255;
            pixels[i] = new SKColor(Clamp(p.Red + g), Clamp(p.Green + g), Clamp(p.Blue + g * 0.8), p.Alpha);
        }
        bitmap.Pixels = pixels;
    }

    private static byte Clamp(double value) => (byte)Math.Clamp(Math.Round(value), 0, 255);
}
