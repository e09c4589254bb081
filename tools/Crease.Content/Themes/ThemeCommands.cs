/*
 * Paints the theme pictures and records what the game needs to know about them. Build goes through
 * the catalog in order, paints front, back and background, makes the avatar from the two papers,
 * and saves all four as PNGs. While the bitmaps are still open, MeanColor and TitleColor measure
 * them, and the results go into the theme's entry as hex colours. The description is written once,
 * after the loop, with its entries in catalog order.
 */
using System.Text.Json;
using GameComponents.ThemeManager;

namespace Crease.Content.Themes;

/// <summary>The "themes build" command: draws every theme of <see cref="ThemeCatalog"/> into content/themes and writes its description.</summary>
public static class ThemeCommands
{
    /// <summary>The description's file name inside content/themes.</summary>
    public const string DescriptionFile = "themes.json";

    /// <summary>Draws the pictures and writes the description; 0 on success.</summary>
    public static int Build(ContentPaths paths, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        var directory = Path.Combine(paths.Root, "content", "themes");
        Directory.CreateDirectory(directory);
        var description = new ThemeFile();
        for (var i = 0; i < ThemeCatalog.All.Count; i++)
        {
            var look = ThemeCatalog.All[i];
            // Fixed seeds, spaced so that no two pictures share one: the first theme uses 1000,
            // 1010 and 1020, the second 2000, 2010 and 2020.
            var seed = 1000 * (i + 1);
            var names = new ThemeFileNames
            {
                Front = look.Id + "-front.png",
                Back = look.Id + "-back.png",
                Background = look.Id + "-background.png",
                Avatar = look.Id + "-avatar.png",
            };
            // The bitmaps are released at the end of each pass, so one theme's pictures are held
            // at a time; whatever reads their pixels must stay inside the loop.
            using var front = ThemeRenderer.Paint(look.Front, ThemeRenderer.PaperSize, ThemeRenderer.PaperSize, seed);
            using var back = ThemeRenderer.Paint(look.Back, ThemeRenderer.PaperSize, ThemeRenderer.PaperSize, seed + 10);
            // The background turns grain off, while both papers leave it at Paint's default.
            using var background = ThemeRenderer.Paint(look.Background, ThemeRenderer.BackgroundWidth, ThemeRenderer.BackgroundHeight, seed + 20, grain: 0);
            // Takes the painted papers rather than the patterns, so it has to follow them.
            using var avatar = ThemeRenderer.Avatar(front, back);
            File.WriteAllBytes(Path.Combine(directory, names.Front), ThemeRenderer.Png(front));
            File.WriteAllBytes(Path.Combine(directory, names.Back), ThemeRenderer.Png(back));
            File.WriteAllBytes(Path.Combine(directory, names.Background), ThemeRenderer.Png(background));
            File.WriteAllBytes(Path.Combine(directory, names.Avatar), ThemeRenderer.Png(avatar));
            // The colours are measured from the painted pixels, not taken from the catalog, so the
            // marks drawn over a base colour count too.
            description.Themes.Add(new ThemeFileEntry { Id = look.Id, LevelRequire = look.LevelRequire, PreOwned = look.PreOwned, Files = names, TextOnBackground = TitleColor(background), PaperFront = MeanColor(front), PaperBack = MeanColor(back) });
            log.WriteLine($"{look.Id}: level {look.LevelRequire}{(look.PreOwned ? ", pre-owned" : "")}");
        }
        // Written last: if painting or saving a theme throws, the description on disk is left as
        // it was.
        File.WriteAllText(Path.Combine(directory, DescriptionFile), JsonSerializer.Serialize(description, ThemeFileJsonContext.Default.ThemeFile) + "\n");
        log.WriteLine($"{ThemeCatalog.All.Count} themes written to {directory}");
        return 0;
    }

    /// <summary>The mean colour of <paramref name="bitmap"/>, as "#RRGGBB": the paper's colour that its fold lines are drawn to stand out from.</summary>
    public static string MeanColor(SkiaSharp.SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        double r = 0, g = 0, b = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var pixel = bitmap.GetPixel(x, y);
                r += pixel.Red;
                g += pixel.Green;
                b += pixel.Blue;
            }
        }
        // Made a double before multiplying, so the pixel count cannot overflow an int.
        var count = (double)bitmap.Width * bitmap.Height;
        // Two digits a channel, padded with zero: means of 247, 242 and 10 give #F7F20A. Alpha
        // plays no part.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{(int)Math.Round(r / count):X2}{(int)Math.Round(g / count):X2}{(int)Math.Round(b / count):X2}");
    }

    /// <summary>The palette's colour for type that stands out more on the top band of <paramref name="background"/>, where the level's title lies, as "#RRGGBB".</summary>
    public static string TitleColor(SkiaSharp.SKBitmap background)
    {
        ArgumentNullException.ThrowIfNull(background);
        // Rounded up and at least one, so a thin band still has pixels to average and the division
        // below is never by zero rows. If the band were an eighth, a height of 100 would give 13
        // rows.
        var rows = Math.Max(1, (int)MathF.Ceiling(background.Height * ThemePalette.TitleBand));
        double r = 0, g = 0, b = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < background.Width; x++)
            {
                var pixel = background.GetPixel(x, y);
                r += pixel.Red;
                g += pixel.Green;
                b += pixel.Blue;
            }
        }
        // The 255 brings the means into the range 0 to 1 that the colour type is given here: an
        // all-white band comes out as 1 in each channel.
        var count = (double)rows * background.Width * 255;
        // The mean is just the question put to the palette; the colour returned is the one for the
        // title, and it is scaled back to bytes below.
        var color = ThemePalette.Paper.TextOn(new Crease.Engine.Color((float)(r / count), (float)(g / count), (float)(b / count)));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{(int)MathF.Round(color.R * 255):X2}{(int)MathF.Round(color.G * 255):X2}{(int)MathF.Round(color.B * 255):X2}");
    }
}
