/*
 * Creates the first file of a new level. Write turns the name into a slug, takes the next number
 * from the description files already there, has UnusedIcon pick a picture, and fills the template
 * in Starter, which holds the designer's guidance as comments inside the JSON. The name goes into
 * the template through the JSON serializer, so quotes in it stay valid. Results are exit codes: 0
 * when written, 1 when no icon is free, 2 when the name leaves no slug. Both refusals come before
 * the level file is written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Crease.Content.Levels;

/// <summary><c>levels new NAME</c>: a starter description under the next free number, for a designer to change.</summary>
public static class LevelStarter
{
    /// <summary>
    /// Writes <c>content/levels/src/NNN-name.json</c> (NNN one more than the highest number there): a square
    /// sheet, two lines, a success condition and an icon no level uses yet, with a comment on each field.
    /// </summary>
    public static int Write(ContentPaths paths, string name, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var slug = Slug(name);
        if (slug.Length == 0)
        {
            errors.WriteLine($"'{name}' has no letters or digits to name a file after");
            return 2;
        }
        // Made first because listing the files of a missing folder throws; a fresh checkout then
        // simply has no sources.
        Directory.CreateDirectory(paths.LevelSources);
        var sources = Directory.GetFiles(paths.LevelSources, "*.json");
        // The first three characters of each file name are its number: 007-boat.json counts as 7,
        // and a name without three leading digits as 0. With 007 the highest, the new level is
        // 008; an empty folder gives 001. Gaps are not filled, so existing levels keep their
        // places.
        var number = sources.Select(f => Path.GetFileName(f)).Select(f => f.Length > 3 && int.TryParse(f.AsSpan(0, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .DefaultIfEmpty(0).Max() + 1;
        var icon = UnusedIcon(paths, sources);
        if (icon is null)
        {
            errors.WriteLine($"every icon in {paths.Icons} is used by a level already; add one to content/icons/icons.json and run `icons build`");
            return 1;
        }
        var target = Path.Combine(paths.LevelSources, string.Create(CultureInfo.InvariantCulture, $"{number:000}-{slug}.json"));
        File.WriteAllText(target, Starter(name, icon));
        output.WriteLine(target);
        return 0;
    }

    /// <summary>The starter's text.</summary>
    public static string Starter(string name, string icon) => $$"""
        // A new level. Change it, then `levels build` makes content/levels/ from it and checks it as `levels check`
        // does; `levels preview DIR {{Slug(name)}}` draws its steps and `levels picture` what any order shows.
        {
          // Short name, shown in logs and in the check's output.
          "name": {{JsonSerializer.Serialize(name)}},
          // The picture: a file in content/icons/ that no other level uses.
          "icon": {{JsonSerializer.Serialize(icon)}},
          // The sheet's outline: corners [x, y] in order round it, either way; x grows to the right, y upwards.
          // Any simple polygon will do.
          "paper": [[0, 0], [4, 0], [4, 4], [0, 4]],
          // Where the picture lies once the sheet is folded in the right order: [x0, y0, x1, y1], square. Its
          // centre is what every fold keeps still: a fold turns the paper beyond its line, seen from there.
          "iconArea": [1, 1, 3, 3],
          // The fold lines, [x1, y1, x2, y2]: any two points on each line. A line's number is its place here, from 0.
          "lines": [[1, 0, 1, 4], [3, 0, 3, 4], [0, 3, 4, 3]],
          // Show conditions: line "line" shows only once every line in "after" is folded. Each must change what a
          // player can do, or the check refuses it.
          "show": [],
          // Success conditions: line "line" counts only when folded after every line in "after". Each must change
          // which orders win, or the check refuses it.
          // From the sixth level on a level needs two rules at least (here: line 2 after lines 0 and 1, so the top
          // flap lies over both side flaps), and the order with one rule's two lines swapped must look plainly wrong.
          "success": [{ "line": 2, "after": [0, 1] }],
          // Optional: a help text in content/texts/ (teach-order, teach-show, teach-fold-over, teach-shape) that the
          // game shows the first time a player reaches this level, for the first level of a new idea.
          // "teach": "teach-order",
        }

        """.Replace("\r\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// The first icon in ordinal name order that no level mentions, so the same folders give the
    /// same choice. Null means that all are taken or that there is no icon folder; Write reports
    /// both alike.
    /// </summary>
    private static string? UnusedIcon(ContentPaths paths, string[] sources)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        // Built levels are searched as well as sources, so an icon held by a level with no source
        // counts as used. A missing output folder adds nothing.
        foreach (var file in sources.Concat(Directory.Exists(paths.Levels) ? Directory.GetFiles(paths.Levels, "*.json") : []))
        {
            var text = File.ReadAllText(file);
            // A plain text search, as the sources carry comments that strict JSON parsing rejects.
            // The closing quote in the pattern keeps "iconArea" from matching.
            var at = text.IndexOf("\"icon\"", StringComparison.Ordinal);
            if (at < 0)
                continue;
            // From `"icon": "cat.png"` this steps over the colon to the character after the
            // value's opening quote, so the slice up to the next quote is cat.png.
            var start = text.IndexOf('"', text.IndexOf(':', at) + 1) + 1;
            var end = text.IndexOf('"', start);
            // A search that finds no quote gives -1, which the added 1 turns into 0; such a file
            // is passed over.
            if (start > 0 && end > start)
                used.Add(text[start..end]);
        }
        return Directory.Exists(paths.Icons)
            ? Directory.GetFiles(paths.Icons, "*.png").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).FirstOrDefault(i => !used.Contains(i))
            : null;
    }

    /// <summary>
    /// Lower-case ASCII letters and digits, with each run of other characters made one hyphen: "My
    /// New Level!" becomes my-new-level. The result can be empty, which Write checks for.
    /// </summary>
    private static string Slug(string name)
    {
        var slug = new StringBuilder();
        foreach (var c in name.ToLowerInvariant())
        {
            // Skipping the hyphen at the start and after another hyphen leaves at most one at the
            // end, which the trim removes.
            if (char.IsAsciiLetterOrDigit(c))
                slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-')
                slug.Append('-');
        }
        return slug.ToString().Trim('-');
    }
}
