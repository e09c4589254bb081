using System.Text.Json;
using System.Text.RegularExpressions;
using Crease.Content.Icons;
using Crease.Content.Printing;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace Crease.Content.Levels;

/// <summary>The <c>levels</c> commands: build the level files from their descriptions, check them, preview them.</summary>
public static partial class LevelCommands
{
    /// <summary>
    /// The first level, counted from 0 in file order, that must have a complete fold order the game rejects with
    /// a visibly wrong picture (<see cref="LevelChecker.OrderNeverMatters"/>).
    /// </summary>
    public const int FirstLevelThatRejects = 5;

    /// <summary>Builds every description in <c>content/levels/src/</c>; a refused one is named and not written.</summary>
    public static int Build(ContentPaths paths, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var failed = 0;
        var sources = Directory.GetFiles(paths.LevelSources, "*.json").Order(StringComparer.Ordinal).ToList();
        var builds = new (List<string> Problems, LevelFile? Level)[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            var problems = BuildOne(paths, File.ReadAllBytes(sources[i]), Path.GetFileName(sources[i]), out var made, i);
            builds[i] = (problems, made);
        });
        for (var i = 0; i < sources.Count; i++)
        {
            var fileName = Path.GetFileName(sources[i]);
            var (problems, level) = builds[i];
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
        // Copies are a fault of a pair, not of one description: they are named over the level files as built.
        var built = Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal)
            .Select(f => (FileName: Path.GetFileName(f), Level: LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)))
            .Where(l => l.Level is not null).ToList();
        var copies = CopyCheck.Find([.. built.Select(l => (l.FileName, LevelShape.Of(l.Level!)))]);
        foreach (var (index, fault) in copies)
            errors.WriteLine($"{built[index].FileName}: {fault}");
        return failed == 0 && copies.Count == 0 && sources.Count > 0 ? 0 : 1;
    }

    /// <summary>Builds one description and checks the result; the level is nothing when anything is wrong.</summary>
    /// <param name="paths">Where the content is.</param>
    /// <param name="description">The description's bytes.</param>
    /// <param name="fileName">The description's file name, for messages.</param>
    /// <param name="level">The built level, or nothing when anything is wrong.</param>
    /// <param name="levelIndex">The level's place in the play order, counted from 0, when it is known: from
    /// <see cref="FirstLevelThatRejects"/> on, the order of the folds must visibly matter.</param>
    public static List<string> BuildOne(ContentPaths paths, byte[] description, string fileName, out LevelFile? level, int? levelIndex = null)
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
        var (faults, proof) = LevelChecker.Inspect(built, LoadIcon(paths, built.Icon), new HeadlessPlayCheck());
        if (levelIndex >= FirstLevelThatRejects && proof is not null && LevelChecker.OrderNeverMatters(proof) is { } lesson)
            faults.Add($"level {levelIndex + 1}: {lesson}");
        if (faults.Count == 0 && proof is not null)
            faults.AddRange(DesignRules.Check(built, LoadIcon(paths, built.Icon), proof));
        if (faults.Count == 0 && proof is not null && levelIndex >= FirstLevelThatRejects)
            faults.AddRange(DesignRules.ThinkingFaults(LevelAnalysis.Of(built, LoadIcon(paths, built.Icon), proof)));
        if (TeachCheck.Fault(built, paths.Texts) is { } teach)
            faults.Add(teach);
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
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var results = InspectAll(paths, errors, playLoop, out var setFaults);
        if (results is null)
            return 1;
        var faulty = 0;
        foreach (var result in results)
        {
            if (result.Faults.Count > 0)
                faulty++;
            foreach (var f in result.Faults)
                errors.WriteLine(result.Level is null ? f : $"{result.FileName} ({result.Level.Name}): {f}");
        }
        foreach (var f in setFaults)
            errors.WriteLine($"the set of levels: {f}");
        output.WriteLine($"{results.Count - faulty} of {results.Count} levels pass the check{(setFaults.Count > 0 ? $"; the set breaks {setFaults.Count} of its rules" : "")}");
        return faulty == 0 && setFaults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Prints, per level, its lines, stacked flaps, complete orders, accepted and rejected ones, dead ends and
    /// difficulty, as a table or (with <paramref name="json"/>) as a JSON array. Exits non-zero when a level is at fault.
    /// </summary>
    public static int Report(ContentPaths paths, TextWriter output, TextWriter errors, bool json)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var results = InspectAll(paths, errors, playLoop: null, out var setFaults);
        if (results is null)
            return 1;
        var rows = results.Where(r => r.Level is not null && r.Proof is not null)
            .Select(r => new LevelReportRow
            {
                File = r.FileName,
                Name = r.Level!.Name,
                Lines = r.Level.AllSplitLines.Count,
                Flaps = r.Proof!.Flaps,
                CompleteOrders = r.Proof.CompleteOrders,
                Accepted = r.Proof.Accepted,
                Rejected = r.Proof.Rejected,
                RejectedWithWrongPicture = r.Proof.RejectedWithWrongPicture,
                DeadEnds = r.Proof.DeadEnds,
                Difficulty = r.Proof.Difficulty,
                IconPixels = Math.Round(IconSizeCheck.IconWidthPixels(r.Level), 1),
                ShownFlat = LoadIcon(paths, r.Level.Icon) is { } icon ? Math.Round(EarlyPictureCheck.ShownFlat(r.Level, icon), 3) : 0,
                Rules = r.Analysis!.Rules.Count,
                Structure = r.Analysis.Structure,
                Chores = r.Analysis.Chores.Count,
                GuessChance = Math.Round(r.Analysis.GuessChance, 3),
                Heuristics = [.. r.Analysis.WinningHeuristics],
                SwapDifference = r.Analysis.SwapDifference is { } swap ? Math.Round(swap, 3) : null,
                SwapOrder = r.Analysis.SwapOrder is { } swapped ? [.. swapped] : null,
                Faults = r.Faults.Count,
            }).ToList();
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(rows, ContentJsonContext.Default.ListLevelReportRow));
        }
        else
        {
            output.WriteLine($"{"level",-26} {"lines",5} {"flaps",5} {"orders",8} {"accepted",8} {"rejected",8} {"wrong",6} {"dead",6} {"score",6} {"icon px",7} {"flat",5} {"rules",5} {"guess",5} {"swap",5} {"chore",5} {"wins by",-8} structure");
            foreach (var row in rows)
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{Path.GetFileNameWithoutExtension(row.File),-26} {row.Lines,5} {row.Flaps,5} {row.CompleteOrders,8} {row.Accepted,8} {row.Rejected,8} {row.RejectedWithWrongPicture,6} {row.DeadEnds,6} {row.Difficulty,6:0.0} {row.IconPixels,7:0} {row.ShownFlat,5:0%} {row.Rules,5} {row.GuessChance,5:0%} {(row.SwapDifference is { } d ? d.ToString("0%", System.Globalization.CultureInfo.InvariantCulture) : "-"),5} {row.Chores,5} {Heuristics(row.Heuristics),-8} {row.Structure}"));
        }
        foreach (var result in results)
        {
            foreach (var f in result.Faults)
                errors.WriteLine(result.Level is null ? f : $"{result.FileName} ({result.Level.Name}): {f}");
        }
        foreach (var f in setFaults)
            errors.WriteLine($"the set of levels: {f}");
        return results.All(r => r.Faults.Count == 0) && setFaults.Count == 0 ? 0 : 1;
    }

    /// <summary>The rules of thumb that win a level, by their first letters: r reading order, b biggest flap first, s smallest flap first.</summary>
    private static string Heuristics(List<string> names)
        => names.Count == 0 ? "-" : string.Concat(names.Select(n => n.Split(' ')[0][0]));

    /// <summary>Widest bar of <c>levels curve</c>, in characters.</summary>
    private const int CurveWidth = 40;

    /// <summary>
    /// Prints the difficulty score of every level as a text chart: one row per level in play order (number, name,
    /// score and a bar), a rule before each block of ten. A level whose proof could not run shows no score.
    /// </summary>
    public static int Curve(ContentPaths paths, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var results = InspectAll(paths, errors, playLoop: null);
        if (results is null)
            return 1;
        var highest = Math.Max(1, results.Where(r => r.Proof is not null).Select(r => r.Proof!.Difficulty).DefaultIfEmpty(1).Max());
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        for (var i = 0; i < results.Count; i++)
        {
            if (i % 10 == 0)
                output.WriteLine(string.Create(invariant, $"---- levels {i + 1}-{Math.Min(i + 10, results.Count)} ").PadRight(CurveWidth + 40, '-'));
            var name = results[i].Level?.Name ?? Path.GetFileNameWithoutExtension(results[i].FileName);
            if (name.Length > 22)
                name = name[..21] + "…";
            if (results[i].Proof is not { } proof)
            {
                output.WriteLine(string.Create(invariant, $"{i + 1,4}  {name,-22} {"-",5}  (not proven: see the faults)"));
                continue;
            }
            var bar = new string('#', Math.Max(1, (int)Math.Round(proof.Difficulty / highest * CurveWidth)));
            output.WriteLine(string.Create(invariant, $"{i + 1,4}  {name,-22} {proof.Difficulty,5:0.0}  {bar}"));
        }
        return 0;
    }

    private static List<LevelResult>? InspectAll(ContentPaths paths, TextWriter errors, ILevelPlayCheck? playLoop)
        => InspectAll(paths, errors, playLoop, out _);

    private static List<LevelResult>? InspectAll(ContentPaths paths, TextWriter errors, ILevelPlayCheck? playLoop, out List<string> setFaults)
    {
        setFaults = [];
        ArgumentNullException.ThrowIfNull(paths);
        var files = Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
        {
            errors.WriteLine($"no level files in {paths.Levels}");
            return null;
        }
        var results = new LevelResult[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var fileName = Path.GetFileName(files[i]);
            var level = LevelFile.Load(fileName, File.ReadAllBytes(files[i]), out var fault);
            if (level is null)
            {
                results[i] = new LevelResult(fileName, null, [$"{fault} (skipped)"], null, null);
                return;
            }
            var icon = LoadIcon(paths, level.Icon);
            var (faults, proof) = LevelChecker.Inspect(level, icon);
            if (i >= FirstLevelThatRejects && proof is not null && LevelChecker.OrderNeverMatters(proof) is { } lesson)
                faults.Add($"level {i + 1}: {lesson}");
            var analysis = proof is null ? null : LevelAnalysis.Of(level, icon, proof);
            if (proof is not null)
                faults.AddRange(DesignRules.Check(level, icon, proof));
            if (i >= FirstLevelThatRejects && analysis is not null)
                faults.AddRange(DesignRules.ThinkingFaults(analysis));
            if (TeachCheck.Fault(level, paths.Texts) is { } teach)
                faults.Add(teach);
            results[i] = new LevelResult(fileName, level, faults, proof, analysis);
        });
        // Rules over the whole set: no level copies an earlier one.
        var loaded = results.Where(r => r.Level is not null).ToList();
        foreach (var (index, fault) in CopyCheck.Find([.. loaded.Select(r => (r.FileName, LevelShape.Of(r.Level!)))]))
            loaded[index].Faults.Add(fault);
        // And the set holds many ideas and rises in thinking.
        if (results.All(r => r.Analysis is not null))
            setFaults.AddRange(LevelSetRules.Faults([.. results.Select(r => LevelSummary.Of(r.FileName, r.Analysis!, r.Proof!))], FirstLevelThatRejects));
        // The game's play loop runs in a headless host of its own, one level after another.
        if (playLoop is not null)
        {
            foreach (var result in results)
            {
                if (result.Level is not null && result.Proof is not null)
                    result.Faults.AddRange(playLoop.Play(result.Level));
            }
        }
        return [.. results];
    }

    private sealed record LevelResult(string FileName, LevelFile? Level, List<string> Faults, OrderProof? Proof, LevelAnalysis? Analysis);

    /// <summary>
    /// Draws what the viewer sees of one level (the first file whose name contains <paramref name="filter"/>) after
    /// a fold order (the sample order when none is given), as the paper shader prints it, to a PNG.
    /// </summary>
    public static int Picture(ContentPaths paths, string filter, string target, IReadOnlyList<int>? order, TextWriter output, TextWriter errors, string? theme = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var file = Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal)
            .FirstOrDefault(f => Path.GetFileName(f).Contains(filter, StringComparison.OrdinalIgnoreCase));
        var level = file is null ? null : LevelFile.Load(Path.GetFileName(file), File.ReadAllBytes(file), out _);
        if (level is null)
        {
            errors.WriteLine($"no level file matches '{filter}'");
            return 1;
        }
        var play = new PaperPlay(level);
        foreach (var line in order is { Count: > 0 } ? order : level.SampleSuccessFoldSteps)
        {
            if (!play.Fold(line))
                errors.WriteLine($"line {line} folds nothing");
        }
        var palette = theme is null ? PaperPalette.Default : PaperPalette.Themes.FirstOrDefault(p => p.Theme == theme);
        if (palette is null)
        {
            errors.WriteLine($"no theme '{theme}'; the themes are {string.Join(", ", PaperPalette.Themes.Select(p => p.Theme))}");
            return 1;
        }
        var icon = LoadIcon(paths, level.Icon);
        var picture = PaperPicture.Take(play, level, new PaperPrint(level), icon, 96);
        File.WriteAllBytes(target, PictureImage.ToPng(picture, palette));
        output.WriteLine(target);
        if (icon is not null && order is { Count: > 0 })
        {
            // The judgement the check makes of this order, at the check's own resolution.
            var resolution = PaperPicture.JudgedResolution(level);
            var sample = new PaperPlay(level);
            foreach (var line in level.SampleSuccessFoldSteps)
                sample.Fold(line);
            var difference = PictureJudgement.Compare(
                PaperPicture.Take(sample, level, new PaperPrint(level), icon, resolution),
                PaperPicture.Take(play, level, new PaperPrint(level), icon, resolution));
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"differs from the sample order's picture in {difference.Least * 100:0.#}% (the {difference.LeastTheme} theme) to {difference.Most * 100:0.#}% of the ink: {(difference.LooksRight ? "the same picture" : difference.PlainlyWrong ? "plainly another picture" : difference.LooksWrong ? "another picture" : "the same picture in some theme and another in others")}"));
        }
        return 0;
    }

    /// <summary>Writes a preview strip of every level (or of those whose file names contain a filter) to a folder.</summary>
    public static int Preview(ContentPaths paths, string outputFolder, IReadOnlyList<string> filters, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(filters);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        Directory.CreateDirectory(outputFolder);
        var files = Directory.GetFiles(paths.Levels, "*.json").Order(StringComparer.Ordinal)
            .Where(file => filters.Count == 0 || filters.Any(f => Path.GetFileName(file).Contains(f, StringComparison.OrdinalIgnoreCase)))
            .ToArray();
        // Each level's strip is drawn on its own (they share nothing), side by side; the report keeps the files' order.
        var results = new (string? Target, string? Fault)[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var fileName = Path.GetFileName(files[i]);
            var level = LevelFile.Load(fileName, File.ReadAllBytes(files[i]), out var fault);
            if (level is null)
            {
                results[i] = (null, fault);
                return;
            }
            var target = Path.Combine(outputFolder, Path.ChangeExtension(fileName, ".png"));
            File.WriteAllBytes(target, LevelPreview.Render(level, LoadIcon(paths, level.Icon)));
            results[i] = (target, null);
        });
        var written = 0;
        foreach (var (target, fault) in results)
        {
            if (target is null)
            {
                errors.WriteLine($"{fault} (skipped)");
                continue;
            }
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

    private static IconPicture? LoadIcon(ContentPaths paths, string icon)
    {
        var path = Path.Combine(paths.Icons, icon);
        return File.Exists(path) ? IconPng.Read(File.ReadAllBytes(path)) : null;
    }

    [GeneratedRegex(@"\[((?:\s*-?[0-9][0-9.eE+-]*\s*,)*\s*-?[0-9][0-9.eE+-]*\s*)\]")]
    private static partial Regex NumberList();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
