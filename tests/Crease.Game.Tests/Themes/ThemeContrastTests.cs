/*
 * Measures how clearly each theme's title colour stands out from the top of its background
 * picture. ThemeIds reads the description file to make one case per theme, and the test reads it
 * again to find the entry by id, so ids must be unique. It then samples the title band and judges
 * the contrast twice, against the mean colour and near the low end of the sorted samples.
 */
using Crease.Engine;
using Crease.Game.Tests.Content;
using GameComponents.ThemeManager;
using SkiaSharp;

namespace Crease.Game.Tests.Themes;

/// <summary>Every shipped theme names a colour for the type on its background that stands out on the part of the background the title lies over.</summary>
public sealed class ThemeContrastTests
{
    public static TheoryData<string> ThemeIds()
    {
        var data = new TheoryData<string>();
        foreach (var entry in Description().Themes)
            data.Add(entry.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void The_title_colour_of_a_theme_reads_on_the_top_of_its_background(string id)
    {
        var entry = Description().Themes.Single(t => t.Id == id);
        Assert.False(string.IsNullOrEmpty(entry.TextOnBackground), $"{id} names no colour for its title");
        var title = Color.FromHex(entry.TextOnBackground!);
        using var background = SKBitmap.Decode(Path.Combine(Folder, entry.Files.Background!));
        // Rounded up so that a partly covered last row counts: 250.25 rows become 251.
        var rows = (int)MathF.Ceiling(background.Height * ThemePalette.TitleBand);
        var contrasts = new List<float>();
        double r = 0, g = 0, b = 0;
        // Steps of two in both directions read about a quarter of the pixels, so an area of 100 by
        // 100 gives 2,500 samples.
        for (var y = 0; y < rows; y += 2)
        {
            for (var x = 0; x < background.Width; x += 2)
            {
                var p = background.GetPixel(x, y);
                var pixel = Color.FromBytes(p.Red, p.Green, p.Blue);
                contrasts.Add(ThemePalette.Contrast(title, pixel));
                r += pixel.R;
                g += pixel.G;
                b += pixel.B;
            }
        }
        var mean = new Color((float)(r / contrasts.Count), (float)(g / contrasts.Count), (float)(b / contrasts.Count));
        contrasts.Sort();

        Assert.True(ThemePalette.Contrast(title, mean) >= 4.5f, $"{id}: {ThemePalette.Contrast(title, mean):0.00} against the mean of the band");
        // A pattern may have darker and lighter spots; hardly any of the band may fall far below.
        Assert.True(contrasts[contrasts.Count / 20] >= 3f, $"{id}: {contrasts[contrasts.Count / 20]:0.00} against the darkest twentieth");
    }

    private static string Folder => Path.Combine(ContentFixture.Paths.Root, "content", "themes");

    private static ThemeFile Description()
        => System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(Folder, "themes.json")), ThemeFileJsonContext.Default.ThemeFile)!;
}
