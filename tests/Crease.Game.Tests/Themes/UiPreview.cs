/*
 * Paints a UI tree with SkiaSharp and returns the PNG bytes. Render makes the bitmap and starts
 * Draw at the canvas root; Draw paints a node's shadow, image and label, then calls itself for the
 * children, so later nodes cover earlier ones. Positions come from ScreenRect, which flips the
 * UI's upward y axis to Skia's downward one. The dictionary passed down keeps each texture's
 * decoded bitmap for the length of one render.
 */
using System.Numerics;
using Crease.Engine;
using SkiaSharp;

namespace Crease.Game.Tests.Themes;

/// <summary>Draws a laid-out canvas to a PNG with SkiaSharp (rounded images, soft shadows, sprites, labels, masks), for looking at UI the window does not draw yet.</summary>
internal static class UiPreview
{
    /// <summary>
    /// No layout and no scaling happen here: one world unit becomes one pixel, so width and height
    /// should match the size the canvas was laid out for. The font file serves all labels.
    /// </summary>
    public static byte[] Render(Canvas canvas, int width, int height, string fontPath, SKColor background)
    {
        using var bitmap = new SKBitmap(width, height);
        // The drawing canvas is disposed before the bitmap is turned into an image, so all drawing
        // is finished by then.
        using (var sk = new SKCanvas(bitmap))
        {
            sk.Clear(background);
            using var typeface = SKTypeface.FromFile(fontPath);
            Draw(sk, canvas.Transform, height, typeface, new Dictionary<Texture2D, SKBitmap>());
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Draw(SKCanvas sk, Transform node, int height, SKTypeface typeface, Dictionary<Texture2D, SKBitmap> bitmaps)
    {
        // Returning here skips the whole subtree, so children of an inactive node, or of one
        // without a RectTransform, are not drawn either.
        if (!node.SceneObject.ActiveSelf || node is not RectTransform rect)
            return;
        var area = ScreenRect(rect, height);
        var obj = node.SceneObject;
        var image = obj.GetComponent<Image>();
        if (image is { Enabled: true } && obj.GetComponent<Shadow>() is { Enabled: true } shadow)
        {
            // The blur sigma is half the softness, so 12 gives 6; the floor of 0.1 keeps it
            // positive when the softness is 0.
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(shadow.Color), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.1f, shadow.Softness / 2)) };
            // SKRect is a struct, so this is a copy and the image's own area stays put. The y
            // offset is negated because up is positive in the UI and negative in Skia.
            var shadowArea = area;
            shadowArea.Offset(shadow.Offset.X, -shadow.Offset.Y);
            sk.DrawRoundRect(shadowArea, image.CornerRadius, image.CornerRadius, paint);
        }
        if (image is { Enabled: true })
            DrawImage(sk, image, area, bitmaps);
        if (obj.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0)
            DrawLabel(sk, label, area, typeface);
        var masked = obj.GetComponent<RectMask>() is not null;
        if (masked)
        {
            // The clip starts after the node's own image and label, so it limits only the
            // children. The matching Restore keeps it from leaking to siblings drawn later.
            sk.Save();
            sk.ClipRect(area);
        }
        foreach (var child in node.Children)
            Draw(sk, child, height, typeface, bitmaps);
        if (masked)
            sk.Restore();
    }

    private static void DrawImage(SKCanvas sk, Image image, SKRect area, Dictionary<Texture2D, SKBitmap> bitmaps)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Sk(image.Color) };
        if (image.MainTexture is not { } texture)
        {
            sk.DrawRoundRect(area, image.CornerRadius, image.CornerRadius, paint);
            return;
        }
        if (!bitmaps.TryGetValue(texture, out var bitmap))
            bitmaps[texture] = bitmap = Decode(texture);
        var target = area;
        if (image.PreserveAspect)
        {
            // The smaller ratio makes the whole picture fit: a 50 by 50 bitmap in a 200 by 100
            // area gets min(4, 2) = 2, hence 100 by 100, centred with 50 free on either side.
            var scale = Math.Min(area.Width / bitmap.Width, area.Height / bitmap.Height);
            var size = new SKSize(bitmap.Width * scale, bitmap.Height * scale);
            target = SKRect.Create(area.MidX - size.Width / 2, area.MidY - size.Height / 2, size.Width, size.Height);
        }
        // Modulate multiplies the picture by the image colour, so white leaves it unchanged and a
        // lower alpha fades it.
        using var tinted = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(Sk(image.Color), SKBlendMode.Modulate) };
        using var skImage = SKImage.FromBitmap(bitmap);
        sk.DrawImage(skImage, target, new SKSamplingOptions(SKFilterMode.Linear), tinted);
    }

    private static void DrawLabel(SKCanvas sk, Label label, SKRect area, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, label.DrawnFontSize);
        using var paint = new SKPaint { IsAntialias = true, Color = Sk(label.Color) };
        var lines = Wrap(label.Text, font, area.Width);
        var lineHeight = label.LineHeight;
        // Centres the block of lines: three lines of height 20 around a middle of 100 start at 70.
        var top = area.MidY - lines.Count * lineHeight / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = font.MeasureText(lines[i]);
            var x = label.Alignment.ToString().EndsWith("Left", StringComparison.Ordinal) ? area.Left : area.MidX - width / 2;
            // DrawText takes the baseline, not the top of the line, so the text is lowered by 0.85
            // of the font size, an approximation of the ascent.
            sk.DrawText(lines[i], x, top + i * lineHeight + label.DrawnFontSize * 0.85f, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>
    /// Breaks greedily at spaces and keeps explicit line breaks. An empty paragraph still adds an
    /// empty line, so "a\n\nb" gives three.
    /// </summary>
    private static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length test keeps a word wider than the area from pushing an empty line
                // ahead of itself; it stands alone and overflows.
                if (font.MeasureText(candidate) > width && line.Length > 0)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// A texture with a source path is decoded from that file; any other must still hold its pixels
    /// in memory.
    /// </summary>
    private static SKBitmap Decode(Texture2D texture)
    {
        if (texture.SourcePath is { } path)
            return SKBitmap.Decode(path);
        var bitmap = new SKBitmap(texture.Width, texture.Height);
        var pixels = texture.Pixels!;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Pixels are stored bottom row first, four bytes each, while the bitmap counts
                // rows from the top. In a 2 by 2 texture, x = 1 and y = 0 give ((2 - 1 - 0) * 2 +
                // 1) * 4 = 12, the last pixel stored.
                var i = ((texture.Height - 1 - y) * texture.Width + x) * 4;
                bitmap.SetPixel(x, y, new SKColor(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
            }
        }
        return bitmap;
    }

    private static SKRect ScreenRect(RectTransform rect, int height)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corner 0 supplies left and bottom, corner 2 right and top. At height 1000, y values of
        // 100 and 300 become bottom 900 and top 700.
        return new SKRect(corners[0].X, height - corners[2].Y, corners[2].X, height - corners[0].Y);
    }

    /// <summary>
    /// Expects channels from 0 to 1; the cast drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static SKColor Sk(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
