using System.Globalization;
using System.Text.RegularExpressions;
using Crease.Content.Printing;
using GameComponents.LevelMaking;

namespace Crease.Content.Levels;

/// <summary><c>levels daily DATE [--picture FILE]</c>: the daily puzzle of a date, made as the game makes it.</summary>
public static partial class DailyCommand
{
    /// <summary>Prints the date's puzzle: its description, the seed used, the retries and the report row; draws its finished picture on request.</summary>
    public static int Run(ContentPaths paths, string dateText, string? picturePath, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!DateOnly.TryParseExact(dateText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            errors.WriteLine($"'{dateText}' is not a date as yyyy-MM-dd");
            return 2;
        }
        var icons = LoadIcons(paths);
        var puzzle = DailyPuzzleMaker.Make(date, icons);
        foreach (var retry in puzzle.Retries)
            output.WriteLine($"retry: seed {retry.Seed} refused: {retry.Reason}");
        if (puzzle.Level is null || puzzle.Description is null || puzzle.Proof is null)
        {
            errors.WriteLine($"no puzzle for {dateText}: all {DailyPuzzleMaker.MaxAttempts} candidates were refused");
            return 1;
        }
        output.WriteLine($"date: {dateText}");
        output.WriteLine($"seed: {puzzle.Seed} ({puzzle.Retries.Count} retries)");
        output.WriteLine("description:");
        output.WriteLine(DescriptionJson(puzzle.Description));
        var proof = puzzle.Proof;
        output.WriteLine($"{"level",-26} {"lines",5} {"flaps",5} {"orders",8} {"accepted",8} {"rejected",8} {"wrong",6} {"dead",6} {"score",6}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{puzzle.Level.Name,-26} {puzzle.Level.AllSplitLines.Count,5} {proof.Flaps,5} {proof.CompleteOrders,8} {proof.Accepted,8} {proof.Rejected,8} {proof.RejectedWithWrongPicture,6} {proof.DeadEnds,6} {proof.Difficulty,6:0.0}"));
        if (picturePath is not null)
        {
            var play = new PaperPlay(puzzle.Level);
            foreach (var line in puzzle.Level.SampleSuccessFoldSteps)
                play.Fold(line);
            var icon = icons.First(i => i.FileName == puzzle.Level.Icon).Picture;
            File.WriteAllBytes(picturePath, PictureImage.ToPng(PaperPicture.Take(play, puzzle.Level, new PaperPrint(puzzle.Level), icon, 96)));
            output.WriteLine($"picture: {picturePath}");
        }
        return 0;
    }

    /// <summary>
    /// Makes the puzzles of <paramref name="days"/> days from a date, one after another as the game would on each
    /// day, checks each as <c>levels check</c> checks a level from the sixth on, and prints a line a day and the
    /// times; exits 1 when a day has no puzzle or its puzzle is at fault.
    /// </summary>
    public static int RunDays(ContentPaths paths, string dateText, int days, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!DateOnly.TryParseExact(dateText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var first) || days < 1)
        {
            errors.WriteLine($"'{dateText}' is not a date as yyyy-MM-dd, or {days} is not a number of days");
            return 2;
        }
        var icons = LoadIcons(paths);
        var times = new List<double>();
        var failed = 0;
        for (var d = 0; d < days; d++)
        {
            var date = first.AddDays(d);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var puzzle = DailyPuzzleMaker.Make(date, icons);
            clock.Stop();
            times.Add(clock.Elapsed.TotalMilliseconds);
            var day = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            if (puzzle.Level is null)
            {
                failed++;
                errors.WriteLine($"{day}: no puzzle");
                continue;
            }
            var icon = icons.First(i => i.FileName == puzzle.Level.Icon).Picture;
            var (faults, proof) = LevelChecker.Inspect(puzzle.Level, icon);
            if (proof is not null && LevelChecker.OrderNeverMatters(proof) is { } lesson)
                faults.Add(lesson);
            var analysis = proof is null ? null : LevelAnalysis.Of(puzzle.Level, icon, proof);
            if (proof is not null && analysis is not null)
            {
                faults.AddRange(DesignRules.Check(puzzle.Level, icon, proof));
                faults.AddRange(DesignRules.ThinkingFaults(analysis));
            }
            foreach (var fault in faults)
                errors.WriteLine($"{day}: {fault}");
            failed += faults.Count > 0 ? 1 : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{day}  seed {puzzle.Seed}  {puzzle.Retries.Count,2} retries  {clock.Elapsed.TotalMilliseconds,6:0} ms  {puzzle.Level.AllSplitLines.Count} lines  {analysis?.Rules.Count ?? 0} rules  score {proof?.Difficulty ?? 0,4:0.0}  guess {analysis?.GuessChance ?? 0,4:0%}  {analysis?.Structure}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{days - failed} of {days} days pass; made in {times.Average():0} ms on average, {times.Max():0} ms at most"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The icon pixel copies the game makes its puzzle from, read as the game reads them.</summary>
    public static List<DailyIcon> LoadIcons(ContentPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return DailyIcon.FromPixelCopies(Directory.GetFiles(paths.Icons, "*" + IconPixels.FileEnding)
            .Select(f => new KeyValuePair<string, byte[]>(Path.GetFileName(f), File.ReadAllBytes(f))));
    }

    /// <summary>The description as a level description file would hold it: indented, each list of numbers on one line.</summary>
    public static string DescriptionJson(LevelDescription description)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(description, DescriptionJsonContext.Default.LevelDescription);
        // Innermost lists first, then the lists of lists they make.
        for (var pass = 0; pass < 2; pass++)
            json = FlatList().Replace(json, m => "[" + Whitespace().Replace(m.Groups[1].Value, " ").Trim() + "]");
        return json;
    }

    [GeneratedRegex(@"\[([^\[\]{}]*)\]")]
    private static partial Regex FlatList();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
