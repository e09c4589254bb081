using System.Globalization;
using BenchmarkDotNet.Attributes;
using GameComponents.LevelMaking;

namespace Crease.Benchmarks;

/// <summary>
/// Making a day's puzzle as the game does when the player asks for it: candidates drawn, built, their success
/// rules found and the full check run, retries included, from the shipped small icon copies.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DailyPuzzleBenchmark
{
    private List<DailyIcon> _icons = null!;

    [Params("2027-01-01", "2027-03-14", "2027-07-04", "2027-10-31")]
    public string Day { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var icons = Path.Combine(FindRoot(), "content", "icons");
        _icons = DailyIcon.FromPixelCopies(Directory.GetFiles(icons, "*" + IconPixels.FileEnding)
            .Select(f => new KeyValuePair<string, byte[]>(Path.GetFileName(f), File.ReadAllBytes(f))));
    }

    /// <summary>One day's puzzle.</summary>
    [Benchmark]
    public DailyPuzzle OneDay() => DailyPuzzleMaker.Make(DateOnly.ParseExact(Day, "yyyy-MM-dd", CultureInfo.InvariantCulture), _icons);

    /// <summary>The 28 days from that day, one after another: the time per day, on average.</summary>
    [Benchmark(OperationsPerInvoke = 28)]
    public int FourWeeks()
    {
        var first = DateOnly.ParseExact(Day, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        var lines = 0;
        for (var d = 0; d < 28; d++)
            lines += DailyPuzzleMaker.Make(first.AddDays(d), _icons).Level?.AllSplitLines.Count ?? 0;
        return lines;
    }

    private static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                    return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Crease.slnx above the working directory or the benchmark's binaries.");
    }
}
