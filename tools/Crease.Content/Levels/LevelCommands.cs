using System.Text.Json;
using System.Text.RegularExpressions;
using Crease.Content.Icons;
using GameComponents.LevelView;
using SkiaSharp;

namespace Crease.Content.Levels;

/// <summary>The <c>levels</c> commands: build the level files from their descriptions, check them, preview them.</summary>
public static partial class LevelCommands
{
    /// <summary>Builds every description in <c>content/levels/src/</c>; a refused one is named and not written.</summary>
    public static int Build(ContentPaths paths, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var failed = 0;
        var sources = Directory.GetFiles(paths.LevelSources, "*.json").Order(StringComparer.Ordinal).ToList();
        foreach (var source in sources)
        {
            var fileName = Path.GetFileName(source);
            var problems = BuildOne(paths, File.ReadAllBytes(source), fileName, out var level);
            if (level is null)
            {
                failed++;
                foreach (var problem in problems)
                    errors.WriteLine($"{fileName}: {problem}");
                continue;
            }
            File.WriteAllText(Path.Combine(paths.Levels, fileName), ToStoredJson(level));
            output.WriteLine($"{fileName}: {level.AllSplitLines.Count} lines, {level.Triangles.Length / 3} triangles");
        }
        output.WriteLine($"{sources.Count - failed} of {sources.Count} levels built");
        return failed == 0 && sources.Count > 0 ? 0 : 1;
    }

    /// <summary>Builds one description and checks the result; the level is nothing when anything is wrong.</summary>
    public static List<string> BuildOne(ContentPaths paths, byte[] description, string fileName, out LevelFile? level)
    {
        ArgumentNullException.ThrowIfNull(paths);
        level = null;
        LevelDescription? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(description, ContentJsonContext.Default.LevelDescription);
        }
        catch (JsonException e)
        {
            return [$"not a level description: {e.Message}"];
        }
        if (parsed is null)
            return ["the file holds no description"];
        var (built, problems) = LevelBuilder.Build(parsed);
        if (built is null)
            return problems;
        var faults = LevelChecker.Check(built, LoadIconMask(paths, built.Icon), new HeadlessPlayCheck());
        if (faults.Count > 0)
            return faults;
        level = built;
        return [];
    }

    /// <summary>
    /// Checks every level file in <c>content/levels/</c>: a file that does not load is reported and skipped,
    /// the others are checked in full. Exits non-zero when any level is at fault.
    /// </summary>
    /// <param name="paths">Where the content is.</param>
    /// <param name="output">Receives the summary.</param>
    /// <param name="errors">Receives one line per fault.</param>
    /// <param name="playLoop">Also plays each level through the game's play loop, when given.</param>
    public static int Check(ContentPaths paths, TextWriter output, TextWriter errors, ILevelPlayCheck? playLoop = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var files = Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal).ToList();
        var faulty = 0;
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            var level = LevelFile.Load(fileName, File.ReadAllBytes(file), out var fault);
            if (level is null)
            {
                faulty++;
                errors.WriteLine($"{fault} (skipped)");
                continue;
            }
            var faults = LevelChecker.Check(level, LoadIconMask(paths, level.Icon), playLoop);
            if (faults.Count > 0)
                faulty++;
            foreach (var f in faults)
                errors.WriteLine($"{fileName} ({level.Name}): {f}");
        }
        if (files.Count == 0)
        {
            errors.WriteLine($"no level files in {paths.Levels}");
            return 1;
        }
        output.WriteLine($"{files.Count - faulty} of {files.Count} levels pass the check");
        return faulty == 0 ? 0 : 1;
    }

    /// <summary>Writes a preview strip of every level (or of those whose file names contain a filter) to a folder.</summary>
    public static int Preview(ContentPaths paths, string outputFolder, IReadOnlyList<string> filters, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(filters);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        Directory.CreateDirectory(outputFolder);
        var written = 0;
        foreach (var file in Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (filters.Count > 0 && !filters.Any(f => fileName.Contains(f, StringComparison.OrdinalIgnoreCase)))
                continue;
            var level = LevelFile.Load(fileName, File.ReadAllBytes(file), out var fault);
            if (level is null)
            {
                errors.WriteLine($"{fault} (skipped)");
                continue;
            }
            var iconPath = Path.Combine(paths.Icons, level.Icon);
            using var icon = File.Exists(iconPath) ? SKBitmap.Decode(iconPath) : null;
            var target = Path.Combine(outputFolder, Path.ChangeExtension(fileName, ".png"));
            File.WriteAllBytes(target, LevelPreview.Render(level, icon));
            output.WriteLine(target);
            written++;
        }
        return written > 0 ? 0 : 1;
    }

    /// <summary>The stored form: indented, with each short list of numbers kept on one line.</summary>
    public static string ToStoredJson(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var json = NumberList().Replace(level.ToJson(), m => "[" + Whitespace().Replace(m.Groups[1].Value, " ").Trim() + "]");
        return json.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static IconMask? LoadIconMask(ContentPaths paths, string icon)
    {
        var path = Path.Combine(paths.Icons, icon);
        return File.Exists(path) ? IconMask.FromPng(File.ReadAllBytes(path)) : null;
    }

    [GeneratedRegex(@"\[((?:\s*-?[0-9][0-9.eE+-]*\s*,)*\s*-?[0-9][0-9.eE+-]*\s*)\]")]
    private static partial Regex NumberList();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
