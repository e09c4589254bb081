/*
 * Turns the entries of icons.json into PNG files written beside it. RenderAll first has
 * EnsurePackages see that the icon packages are there, then takes each entry through ToSvg, which
 * builds an SVG text from the set's JSON, and Render, which rasterizes it. A failed installation,
 * a missing set or a missing icon becomes an error text in the returned list, while malformed JSON
 * or an unreadable SVG throws and ends the run. PNGs written before that point stay on disk.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Crease.Content.Icons;

/// <summary>
/// Renders the icons listed in <c>content/icons/icons.json</c> from the icon sets' JSON packages (installed
/// with npm into <c>content/icons/node_modules</c>, never committed) to square PNGs.
/// </summary>
public static class IconRenderer
{
    /// <summary>Side of every rendered icon, in pixels.</summary>
    public const int Size = 256;

    /// <summary>Renders every listed icon; returns the errors, one per icon that failed.</summary>
    public static List<string> RenderAll(ContentPaths paths, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        var listPath = Path.Combine(paths.Icons, "icons.json");
        var sources = JsonSerializer.Deserialize(File.ReadAllBytes(listPath), ContentJsonContext.Default.ListIconSource) ?? [];
        var errors = new List<string>();
        // Without the packages no entry could succeed, so the single installation error stands for
        // the whole list.
        if (!EnsurePackages(paths, log, errors))
            return errors;

        // Parsed sets are kept by prefix, so a set used by many icons is read once. Their elements
        // are only valid until the document is disposed, hence the disposal after the loop.
        var sets = new Dictionary<string, JsonDocument>();
        try
        {
            foreach (var source in sources)
            {
                if (!sets.TryGetValue(source.Set, out var set))
                {
                    var setPath = Path.Combine(paths.Icons, "node_modules", "@iconify-json", source.Set, "icons.json");
                    if (!File.Exists(setPath))
                    {
                        // A missing set is not remembered, so each entry that names it gets its
                        // own error.
                        errors.Add($"{source.Name}: the icon set '{source.Set}' is not installed ({setPath}); add it to content/icons/package.json");
                        continue;
                    }
                    set = JsonDocument.Parse(File.ReadAllBytes(setPath));
                    sets[source.Set] = set;
                }
                if (ToSvg(set.RootElement, source.Name) is not { } svg)
                {
                    errors.Add($"{source.Name}: no such icon in '{source.Set}'");
                    continue;
                }
                var png = Render(svg);
                // Only the name makes the file name: two entries with the same name from different
                // sets write the same file, and the later one wins.
                File.WriteAllBytes(Path.Combine(paths.Icons, source.Name + ".png"), png);
                log.WriteLine($"icon {source.Name}.png ({png.Length} bytes)");
            }
        }
        finally
        {
            foreach (var set in sets.Values)
                set.Dispose();
        }
        return errors;
    }

    /// <summary>An SVG document for one icon of an Iconify JSON set, following aliases; nothing when absent.</summary>
    public static string? ToSvg(JsonElement set, string name)
    {
        var icons = set.GetProperty("icons");
        // The limit ends alias cycles. Eight lookups reach an icon through at most seven aliases;
        // a longer chain counts as absent.
        for (var hops = 0; hops < 8; hops++)
        {
            if (icons.TryGetProperty(name, out var icon))
            {
                var width = Dimension(icon, set, "width");
                var height = Dimension(icon, set, "height");
                var left = Dimension(icon, set, "left", 0);
                var top = Dimension(icon, set, "top", 0);
                var body = icon.GetProperty("body").GetString();
                // The invariant culture keeps a decimal point in the viewBox, where a comma would
                // separate numbers. An icon with no dimensions anywhere gets "0 0 16 16".
                return string.Create(CultureInfo.InvariantCulture,
                    $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Size}\" height=\"{Size}\" viewBox=\"{left} {top} {width} {height}\">{body}</svg>");
            }
            if (!set.TryGetProperty("aliases", out var aliases) || !aliases.TryGetProperty(name, out var alias))
                return null;
            name = alias.GetProperty("parent").GetString() ?? "";
        }
        return null;
    }

    /// <summary>Renders an SVG document to a <see cref="Size"/>-pixel square PNG with a transparent ground.</summary>
    public static byte[] Render(string svg)
    {
        using var document = new SKSvg();
        using var picture = document.FromSvg(svg) ?? throw new InvalidDataException("The SVG could not be read.");
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Each axis is scaled on its own to fill the bitmap: bounds 128 wide give a factor of
            // 2. Empty bounds are left unscaled, since dividing by zero would give an infinite
            // factor.
            var bounds = picture.CullRect;
            if (bounds.Width > 0 && bounds.Height > 0)
                canvas.Scale(Size / bounds.Width, Size / bounds.Height);
            canvas.DrawPicture(picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static double Dimension(JsonElement icon, JsonElement set, string name, double fallback = 16)
    {
        // The icon's own value wins over the set's default, and the fallback applies when both
        // lack the property.
        if (icon.TryGetProperty(name, out var value) || set.TryGetProperty(name, out value))
            return value.GetDouble();
        return fallback;
    }

    private static bool EnsurePackages(ContentPaths paths, TextWriter log, List<string> errors)
    {
        // Only the common folder is tested, so npm does not run again for one set missing inside
        // it; RenderAll reports that per icon.
        if (Directory.Exists(Path.Combine(paths.Icons, "node_modules", "@iconify-json")))
            return true;
        log.WriteLine("Installing the icon sets with npm install in content/icons ...");
        var start = new ProcessStartInfo("npm") { WorkingDirectory = paths.Icons, UseShellExecute = false };
        start.ArgumentList.Add("install");
        start.ArgumentList.Add("--no-package-lock");
        start.ArgumentList.Add("--no-audit");
        start.ArgumentList.Add("--no-fund");
        try
        {
            using var npm = Process.Start(start);
            npm?.WaitForExit();
            if (npm is null || npm.ExitCode != 0)
            {
                errors.Add("npm install failed in content/icons");
                return false;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Reached when the process cannot be started at all, for example when npm is not
            // found; a run that starts and fails is caught by its exit code above.
            errors.Add($"npm is needed to fetch the icon sets: {e.Message}");
            return false;
        }
        return true;
    }
}
