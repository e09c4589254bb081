/*
 * Holds the palette the pictures are judged in to the theme images on disk. The test reads
 * themes.json, averages the pixels of each theme's front, back and background image, and compares
 * the result with the matching PaperPalette entry.
 */
using System.Numerics;
using System.Text.Json;
using Crease.Game.Tests.Content;
using GameComponents.LevelMaking;
using SkiaSharp;

namespace Crease.Game.Tests.LevelMaking;

/// <summary>The colours pictures are judged in are the themes' own: every theme, in order, each colour its texture's mean.</summary>
public sealed class ThemePaletteTests
{
    [Fact]
    public void Every_theme_is_judged_in_the_mean_colours_of_its_textures()
    {
        var folder = Path.Combine(ContentFixture.Paths.Root, "content", "themes");
        using var themes = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "themes.json")));
        var entries = themes.RootElement.GetProperty("themes").EnumerateArray().ToList();

        // Zip below pairs by position and stops at the shorter list, so ids and order must match
        // first or a theme could go unchecked.
        Assert.Equal(entries.Select(t => t.GetProperty("id").GetString()), PaperPalette.Themes.Select(p => p.Theme));
        foreach (var (entry, palette) in entries.Zip(PaperPalette.Themes))
        {
            var files = entry.GetProperty("files");
            foreach (var (part, colour) in new[] { ("front", palette.Front), ("back", palette.Back), ("background", palette.Background) })
            {
                var mean = Mean(Path.Combine(folder, files.GetProperty(part).GetString()!));
                // Both colours run from 0 to 1, so the distance is scaled to 0–255 steps: off by
                // (1, 1, 2) is about 2.4 and passes, (2, 2, 2) is about 3.5 and fails.
                Assert.True(Vector3.Distance(mean, colour) * 255 < 3, $"{palette.Theme} {part}: the texture's mean is {mean * 255}, the palette says {colour * 255}");
            }
        }
    }

    private static Vector3 Mean(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        var sum = Vector3.Zero;
        foreach (var pixel in bitmap.Pixels)
            sum += new Vector3(pixel.Red, pixel.Green, pixel.Blue);
        return sum / bitmap.Pixels.Length / 255f;
    }
}
