using System.Diagnostics;
using Crease.Content.Levels;
using Crease.Engine;
using Crease.Game.Tests.Content;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.LevelMaking;

public sealed class DailyPuzzleMakerTests(ITestOutputHelper output)
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    private static readonly Lazy<List<DailyIcon>> _icons = new(() => DailyCommand.LoadIcons(ContentFixture.Paths));

    [Fact]
    public void A_year_of_days_gives_a_checked_puzzle_each_and_no_two_alike()
    {
        var first = new DateOnly(2027, 1, 1);
        var clock = Stopwatch.StartNew();
        var puzzles = new DailyPuzzle[365];
        Parallel.For(0, puzzles.Length, i => puzzles[i] = DailyPuzzleMaker.Make(first.AddDays(i), _icons.Value));
        clock.Stop();

        var failed = puzzles.Where(p => p.Level is null).Select(p => p.Date).ToList();
        Assert.True(failed.Count == 0, $"no puzzle on {string.Join(", ", failed)}");
        // The check the game ran, once more from the level alone: nothing at fault, and a wrong order shows. The days
        // share nothing, so they are checked side by side.
        var problems = new string?[puzzles.Length];
        Parallel.For(0, puzzles.Length, i => problems[i] = Problems(puzzles[i]));
        var wrong = problems.Where(p => p is not null).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Every thirtieth day is also played through the game's own paper view, tap by tap, as the tool's check does
        // (one game run at a time in this flow).
        foreach (var puzzle in puzzles.Where((_, i) => i % 30 == 0))
        {
            var played = new HeadlessPlayCheck().Play(puzzle.Level!).ToList();
            Assert.True(played.Count == 0, $"{puzzle.Date}: {string.Join("; ", played)}");
        }
        var shapes = puzzles.Select(p => Geometry(p.Description!)).ToList();
        var twins = shapes.GroupBy(s => s).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twins.Count == 0, $"{twins.Count} sheets and lines repeat, e.g. {twins.FirstOrDefault()}");
        var retries = puzzles.Sum(p => p.Retries.Count);
        output.WriteLine($"365 days in {clock.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores; {retries} retries in all, at most {puzzles.Max(p => p.Retries.Count)} on one day");
        output.WriteLine($"lines: {string.Join(", ", puzzles.GroupBy(p => p.Level!.AllSplitLines.Count).OrderBy(g => g.Key).Select(g => $"{g.Key} x{g.Count()}"))}");
    }

    /// <summary>What is wrong with one day's puzzle, or null.</summary>
    private static string? Problems(DailyPuzzle puzzle)
    {
        var level = puzzle.Level!;
        var picture = _icons.Value.Single(i => i.FileName == level.Icon).Picture;
        var (faults, proof) = LevelChecker.Inspect(level, picture);
        if (faults.Count > 0)
            return $"{puzzle.Date}: {string.Join("; ", faults)}";
        if (LevelChecker.OrderNeverMatters(proof!) is { } never)
            return $"{puzzle.Date}: {never}";
        if (DesignRules.Check(level, picture, proof!) is { Count: > 0 } broken)
            return $"{puzzle.Date}: {string.Join("; ", broken)}";
        // A puzzle to think about: two rules at least, and the likeliest wrong order plainly wrong.
        if (DesignRules.ThinkingFaults(LevelAnalysis.Of(level, picture, proof!)) is { Count: > 0 } easy)
            return $"{puzzle.Date}: {string.Join("; ", easy)}";
        if (level.AllSplitLines.Count is < 3 or > 6)
            return $"{puzzle.Date}: {level.AllSplitLines.Count} lines, not 3 to 6";
        return null;
    }

    [Fact]
    public void The_same_date_gives_the_same_level_byte_for_byte()
    {
        var date = new DateOnly(2027, 3, 14);

        var once = DailyPuzzleMaker.Make(date, _icons.Value);
        var again = DailyPuzzleMaker.Make(date, [.. _icons.Value.AsEnumerable().Reverse().OrderBy(i => i.FileName, StringComparer.Ordinal)]);

        Assert.NotNull(once.Level);
        Assert.Equal(once.Seed, again.Seed);
        Assert.Equal(LevelCommands.ToStoredJson(once.Level), LevelCommands.ToStoredJson(again.Level!));
        Assert.Equal(DailyCommand.DescriptionJson(once.Description!), DailyCommand.DescriptionJson(again.Description!));
    }

    [Fact]
    public void New_years_day_2027_has_the_same_sheet_and_lines_on_every_machine()
    {
        // Worked out once; a machine, runtime or culture that draws differently fails here.
        var puzzle = DailyPuzzleMaker.Make(new DateOnly(2027, 1, 1), _icons.Value);

        Assert.Equal(2027010112UL, puzzle.Seed);
        Assert.Equal("panda.png", puzzle.Description!.Icon);
        Assert.Equal("[[0,0],[7,0],[7,8],[3.5,9.5],[0,8]]", Numbers(puzzle.Description.Paper));
        Assert.Equal("[[2.5,0,3.5,1],[0,6.5,1,6.5],[0,2.5,1,2.5],[5,0,5,1]]", Numbers(puzzle.Description.Lines));
        Assert.Equal([1, 2.5, 5, 6.5], puzzle.Description.IconArea);
        Assert.Equal("2:1;3:1", string.Join(";", puzzle.Description.Success.Select(r => $"{r.Line}:{string.Join(",", r.After)}")));
    }

    [Fact]
    public void The_random_numbers_follow_a_fixed_algorithm_whatever_the_runtime()
    {
        // SplitMix64 from seed 0: its published first outputs.
        var random = new DailyRandom(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, random.NextBits());
        Assert.Equal(0x6E789E6AA1B965F4UL, random.NextBits());
        Assert.Equal(0x06C45D188009454FUL, random.NextBits());

        var dice = new DailyRandom(2027010100);
        var rolls = Enumerable.Range(0, 6000).Select(_ => dice.Between(1, 6)).ToList();
        Assert.All(rolls, r => Assert.InRange(r, 1, 6));
        Assert.All(rolls.GroupBy(r => r), g => Assert.InRange(g.Count(), 850, 1150));
    }

    [Fact]
    public void A_day_whose_candidates_all_fail_offers_nothing_and_says_why_with_the_seeds()
    {
        // Pictures with nothing opaque can never be assembled, so every candidate is refused.
        var clear = IconPixels.FromRgba(4, 4, new byte[64])!.ToPicture();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var puzzle = DailyPuzzleMaker.Make(new DateOnly(2027, 1, 1), [new DailyIcon("clear.png", clear)]);

            Assert.Null(puzzle.Level);
            Assert.Equal(DailyPuzzleMaker.MaxAttempts, puzzle.Retries.Count);
            Assert.Equal(Enumerable.Range(0, DailyPuzzleMaker.MaxAttempts).Select(a => 2027010100UL + (ulong)a), puzzle.Retries.Select(r => r.Seed));
            Assert.Equal(DailyPuzzleMaker.MaxAttempts, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("2027-01-01", StringComparison.Ordinal)));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no puzzle today", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static string Numbers(double[][] lists)
        => "[" + string.Join(",", lists.Select(l => "[" + string.Join(",", l.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]")) + "]";

    /// <summary>The sheet, the lines as a set and the picture's place: what makes two puzzles the same puzzle, whatever their icons.</summary>
    private static string Geometry(LevelDescription d)
    {
        var points = string.Join(";", d.Paper.Select(p => $"{p[0]},{p[1]}"));
        var lines = string.Join(";", d.Lines.Select(l => $"{l[0]},{l[1]},{l[2]},{l[3]}").Order(StringComparer.Ordinal));
        return FormattableString.Invariant($"{points}|{lines}|{d.IconArea[0]},{d.IconArea[1]}");
    }
}
