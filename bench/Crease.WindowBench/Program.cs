using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Crease.WindowBench;

/// <summary>
/// Runs the bare scene and the game in turn (bare, game, bare, game...) in the window, each case as many rounds as asked,
/// and prints the game's figures as ratios to the bare scene's of the same round: frame median and 95th percentile while
/// folding the largest level, with 1, 4 and 8 popups stacked (the game drawing every frame, as the bare scene does), on a
/// 20,000-triangle sheet (checked to be on screen in a screenshot of the game's last frame), the share of a core a still
/// screen takes, the start-up to the first interactive frame, and the peak resident memory.
/// </summary>
/// <remarks>
/// Run it on a display (a virtual X server on a machine without one); it starts the built programs directly.
/// <c>--threads N</c> gives both programs N rasteriser threads of the software GL (<c>LP_NUM_THREADS</c>), as a small laptop has.
/// <c>--app</c> takes another build's <c>Crease.dll</c>, or the program of a self-contained publish (the installed game's), which runs as it is.
/// </remarks>
internal static partial class Program
{
    /// <summary>
    /// Goes to both programs as --stats-skip, so the same number of opening frames is left out on
    /// either side of a ratio.
    /// </summary>
    private const int SkipFrames = 60;

    public static int Main(string[] args)
    {
        var root = FindRepository();
        var rounds = 3;
        var seconds = 12.0;
        string[] only = [];
        var extra = new List<string>();
        string? threads = null;
        var app = Path.Combine(root, "src/Crease.App/bin/Release/net10.0/Crease.dll");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length:
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds" when i + 1 < args.Length:
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i].Split(',');
                    break;
                case "--app" when i + 1 < args.Length:
                    app = Path.GetFullPath(args[++i]);
                    break;
                case "--game-arg" when i + 1 < args.Length:
                    extra.Add(args[++i]);
                    break;
                case "--threads" when i + 1 < args.Length:
                    threads = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Crease.WindowBench [--rounds N] [--seconds S] [--only fold,popups-1,popups-4,popups-8,sheet,idle,startup] [--threads N] [--app GAME.dll|GAME-PROGRAM] [--game-arg ARG]...");
                    return 2;
            }
        }
        var bare = Path.Combine(root, "bench/Crease.Bare/bin/Release/net10.0/Crease.Bare.dll");
        foreach (var program in new[] { app, bare })
        {
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"{program} is missing: build first (dotnet build Crease.slnx -c Release).");
                return 2;
            }
        }
        var sheetContent = MakeSheetContent(Path.Combine(Path.GetDirectoryName(app)!, "content"), out var sheetLevel);
        var largest = LargestLevel(Path.Combine(root, "content/levels"));
        var run = FormattableString.Invariant($"{seconds}");
        var steady = FormattableString.Invariant($"{SkipFrames}");
        string[] bareFrames = ["--seconds", run, "--stats", "--stats-skip", steady];
        List<Case> cases =
        [
            new("fold", FormattableString.Invariant($"folding the largest level (index {largest})"), bareFrames,
                ["--level", largest.ToString(CultureInfo.InvariantCulture), "--fold-loop", "--seconds", run, "--stats", "--stats-skip", steady]),
            new("popups-1", "1 popup open", bareFrames, ["--popups", "1", "--draw-every-frame", "--seconds", run, "--stats", "--stats-skip", steady]),
            new("popups-4", "4 popups stacked", bareFrames, ["--popups", "4", "--draw-every-frame", "--seconds", run, "--stats", "--stats-skip", steady]),
            new("popups-8", "8 popups stacked", bareFrames, ["--popups", "8", "--draw-every-frame", "--seconds", run, "--stats", "--stats-skip", steady]),
            new("sheet", "folding a 20,000-triangle sheet", bareFrames,
                ["--content", sheetContent, "--level", sheetLevel.ToString(CultureInfo.InvariantCulture), "--fold-loop", "--seconds", run, "--stats", "--stats-skip", steady, "--screenshot", SheetShot]),
            new("idle", "a still screen (level 11, untouched): share of a core", ["--seconds", run], ["--level", "10", "--seconds", run]),
            new("startup", "start-up to the first interactive frame; peak resident memory", ["--frames", "30"], ["--frames", "60"]),
        ];
        if (only.Length > 0)
            cases = [.. cases.Where(c => only.Contains(c.Name))];
        Console.WriteLine(FormattableString.Invariant($"{rounds} rounds of {seconds} s a run, the first {SkipFrames} frames of each left out; bare and game in turn; rasteriser threads: {threads ?? "the GL's own choice"}; load average at the start: {LoadAverage()}"));
        var results = cases.ToDictionary(c => c.Name, _ => new List<(Sample Bare, Sample Game)>());
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var c in cases)
            {
                var a = Run(bare, c.BareArgs, threads, game: false);
                var b = Run(app, [.. c.GameArgs, .. extra], threads, game: true);
                if (c.Name == "sheet")
                    b = b with { SheetOnScreen = SheetShown(SheetShot, b.Paper) };
                results[c.Name].Add((a, b));
                Console.WriteLine(FormattableString.Invariant($"round {round} {c.Name}: bare {a}; game {b}"));
            }
        }
        Console.WriteLine();
        Console.WriteLine("| Case | Bare median / p95 | Game median / p95 | Game / bare: median | p95 |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var c in cases)
        {
            var pairs = results[c.Name];
            if (c.Name == "idle")
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"| {c.Label} | {Median(pairs, p => p.Bare.CpuShare):P1} | {Median(pairs, p => p.Game.CpuShare):P1} | {Ratios(pairs, s => s.CpuShare)} | |"));
                continue;
            }
            if (c.Name == "startup")
            {
                Console.WriteLine(Row("start-up to the first interactive frame", pairs, s => s.StartupMs, "ms"));
                Console.WriteLine(Row("peak resident memory", pairs, s => s.PeakRssMb, "MB"));
                continue;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"| {c.Label} | {Median(pairs, p => p.Bare.Median):F2} / {Median(pairs, p => p.Bare.P95):F2} ms | {Median(pairs, p => p.Game.Median):F2} / {Median(pairs, p => p.Game.P95):F2} ms | {Ratios(pairs, s => s.Median)} | {Ratios(pairs, s => s.P95)} |"));
            if (c.Name is "fold" or "sheet")
                Console.WriteLine(Row($"{c.Label}: peak resident memory", pairs, s => s.PeakRssMb, "MB"));
            if (c.Name == "sheet")
                Console.WriteLine($"| {c.Label}: paper on screen in the last frame | | {pairs.Count(p => p.Game.SheetOnScreen == true)} of {pairs.Count} runs | | |");
        }
        return 0;
    }

    /// <summary>
    /// Fills the same five columns as the frame rows. The last cell is left empty because a single
    /// measurement has no 95th percentile.
    /// </summary>
    private static string Row(string label, List<(Sample Bare, Sample Game)> pairs, Func<Sample, double> value, string unit)
        => FormattableString.Invariant($"| {label} | {Median(pairs, p => value(p.Bare)):F0} {unit} | {Median(pairs, p => value(p.Game)):F0} {unit} | {Ratios(pairs, value)} | |");

    /// <summary>
    /// Takes the median over rounds of one figure of one program, leaving out rounds where it was
    /// not found (NaN). With no figure left it gives NaN, which is printed as such.
    /// </summary>
    private static double Median(List<(Sample Bare, Sample Game)> pairs, Func<(Sample Bare, Sample Game), double> value)
    {
        var values = pairs.Select(value).Where(v => !double.IsNaN(v)).Order().ToArray();
        return values.Length == 0 ? double.NaN : Middle(values);
    }

    /// <summary>The middle of sorted values: the mean of the two middle ones of an even count.</summary>
    private static double Middle(double[] sorted)
        => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    /// <summary>The median of the round-by-round ratios, with their range.</summary>
    private static string Ratios(List<(Sample Bare, Sample Game)> pairs, Func<Sample, double> value)
    {
        // A ratio is NaN when a figure is missing and infinite when the bare value is 0, as when
        // no memory reading succeeded; both are dropped. Dividing before taking the median
        // matters: bare 10, 20, 30 against game 30, 20, 33 gives 3, 1 and 1.1, so "1.10x (1.00 to
        // 3.00)", while the separate medians, 20 and 30, would suggest 1.5.
        var ratios = pairs.Select(p => value(p.Game) / value(p.Bare)).Where(r => !double.IsNaN(r) && !double.IsInfinity(r)).Order().ToArray();
        if (ratios.Length == 0)
            return "n/a";
        return FormattableString.Invariant($"{Middle(ratios):F2}x ({ratios[0]:F2} to {ratios[^1]:F2})");
    }

    private static Sample Run(string program, IReadOnlyList<string> args, string? threads, bool game)
    {
        var data = Directory.CreateTempSubdirectory("crease-bench-");
        // An assembly runs through dotnet; a program of its own (a self-contained publish's executable) runs as it is.
        var assembly = program.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(assembly ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (threads is not null)
            info.Environment["LP_NUM_THREADS"] = threads;
        if (assembly)
            info.ArgumentList.Add(program);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        if (game)
        {
            // A development run logs where the level's paper lies, which the large sheet's check reads; a published
            // build started from elsewhere would not.
            info.Environment["CREASE_DEVELOPMENT"] = "1";
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data.FullName);
        }
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The high-water mark only grows: the last reading before the process ends is its peak, give or take a tenth of a second.
        double peak = 0;
        // The share of a core from the fifth second to the last reading: past the start-up and the level's entrance.
        var clock = Stopwatch.StartNew();
        (double Seconds, double Cpu)? from = null, to = null;
        while (!process.WaitForExit(100))
        {
            peak = Math.Max(peak, PeakRssMb(process.Id));
            if (CpuSeconds(process.Id) is { } cpu && clock.Elapsed.TotalSeconds >= 5)
            {
                from ??= (clock.Elapsed.TotalSeconds, cpu);
                to = (clock.Elapsed.TotalSeconds, cpu);
            }
        }
        process.WaitForExit();
        var share = from is { } f && to is { } t && t.Seconds > f.Seconds + 1 ? (t.Cpu - f.Cpu) / (t.Seconds - f.Seconds) : double.NaN;
        data.Delete(recursive: true);
        string text;
        lock (output)
            text = output.ToString();
        var stats = StatsLine().Match(text);
        var startup = StartupLine().Match(text);
        var paper = PaperLine().Match(text);
        return new Sample(
            stats.Success ? double.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            stats.Success ? double.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN,
            startup.Success ? double.Parse(startup.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            peak,
            process.ExitCode)
        {
            CpuShare = share,
            Paper = paper.Success ? [.. Enumerable.Range(1, 4).Select(g => int.Parse(paper.Groups[g].Value, CultureInfo.InvariantCulture))] : null,
        };
    }

    /// <summary>Where the game writes the large sheet's last frame.</summary>
    private static string SheetShot => Path.Combine(Path.GetTempPath(), "crease-bench-sheet.png");

    /// <summary>True when the middle of the paper's rectangle (the part the sheet's two folds never move) shows the light paper, not the backdrop.</summary>
    private static unsafe bool? SheetShown(string shot, int[]? paper)
    {
        if (paper is null || !File.Exists(shot))
            return null;
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            if (image.Data == null)
                return null;
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var (x0, y0, x1, y1) = (paper[0], paper[1], paper[2], paper[3]);
            int light = 0, points = 0;
            for (var i = 0; i < 5; i++)
            {
                for (var j = 0; j < 5; j++)
                {
                    var x = x0 + ((x1 - x0) * (4 + i) / 12);
                    var y = y0 + ((y1 - y0) * (4 + j) / 12);
                    if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                        continue;
                    var at = ((y * image.Width) + x) * 4;
                    points++;
                    if (pixels[at] > 225 && pixels[at + 1] > 220 && pixels[at + 2] > 205)
                        light++;
                }
            }
            return points > 0 && light * 2 > points;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>User and system CPU seconds of a process so far.</summary>
    private static double? CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are the 14th and 15th fields, counted from the process id.
            return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Reads the kernel's peak resident size of a process from its status file, in kB, and divides
    /// by 1024: "VmHWM: 204800 kB" gives 200. The result is 0 when the file cannot be read, as when
    /// the process has just ended or the system has no /proc.
    /// </summary>
    private static double PeakRssMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>The shipped level with the most triangles.</summary>
    private static int LargestLevel(string levels)
    {
        // Sorted by ordinal file name so that the position of a file can serve as the level index
        // handed to --level.
        var files = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).ToArray();
        var best = 0;
        var most = -1;
        for (var i = 0; i < files.Length; i++)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(files[i]));
            var triangles = doc.RootElement.GetProperty("triangles").GetArrayLength() / 3;
            // The strict comparison keeps the first of equally large levels. Starting from -1 lets
            // even a level without triangles be chosen.
            if (triangles > most)
            {
                most = triangles;
                best = i;
            }
        }
        return best;
    }

    /// <summary>A copy of the game's content with one more level: a 100 x 100 sheet (20,000 triangles) with two fold lines a quarter in from either side.</summary>
    private static string MakeSheetContent(string content, out int levelIndex)
    {
        var copy = Path.Combine(Path.GetTempPath(), "crease-bench-sheet-content");
        // The folder has a fixed name and stays behind after a run. It is cleared first because
        // File.Copy refuses to overwrite, and an old large sheet would be counted as a level
        // below.
        if (Directory.Exists(copy))
            Directory.Delete(copy, recursive: true);
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var levels = Path.Combine(copy, "levels");
        // Counted before the new file is written, so it is the zero-based index of a level placed
        // after the existing ones. The "999-" prefix is there to sort it last; a level whose name
        // sorts later would shift that index.
        levelIndex = Directory.GetFiles(levels, "*.json").Length;
        const int n = 100;
        var vertices = new StringBuilder();
        var uvs = new StringBuilder();
        var triangles = new StringBuilder();
        var index = 0;
        int? top = null, bottom = null, left = null, right = null; // the two lines: bottom to top at x = n/4, left to right at x = 3n/4
        // Adds one corner as a vertex of its own, without sharing: 100 x 100 squares of two
        // triangles make 60,000 vertices, and the triangle list simply counts 0, 1, 2 and on.
        void Corner(int x, int y)
        {
            if (index > 0)
            {
                vertices.Append(',');
                uvs.Append(',');
                triangles.Append(',');
            }
            vertices.Append(CultureInfo.InvariantCulture, $"[{x},{y}]");
            uvs.Append(CultureInfo.InvariantCulture, $"[{x / (float)n},{y / (float)n}]");
            triangles.Append(index);
            // Several corners fall on the same point, and ??= keeps the first. The point (25, 0)
            // is first met as the third corner of square 24, so bottom is 24 * 6 + 2 = 146; top,
            // at (25, 100), is 59545.
            if (x == n / 4 && y == 0)
                bottom ??= index;
            if (x == n / 4 && y == n)
                top ??= index;
            // Here left and right are the lower and upper ends of the line at x = 75, so both fold
            // lines run vertically. Their indices come out as 446 and 59845.
            if (x == 3 * n / 4 && y == 0)
                left ??= index;
            if (x == 3 * n / 4 && y == n)
                right ??= index;
            index++;
        }
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Two triangles per square, both wound the same way and meeting along the diagonal
                // from (x, y) to (x + 1, y + 1).
                Corner(x, y);
                Corner(x + 1, y + 1);
                Corner(x + 1, y);
                Corner(x, y);
                Corner(x, y + 1);
                Corner(x + 1, y + 1);
            }
        }
        // With two dollar signs, only doubled braces insert values and the JSON's own braces stay
        // literal. The sample taps, at x = 12 and x = 88, lie outside the lines at 25 and 75, one
        // on each outer strip.
        var json = $$"""
            {
              "name": "Large Sheet",
              "icon": "cat-face.png",
              "tilingIcon": [1, 1],
              "offsetIcon": [0, 0],
              "vertices": [{{vertices}}],
              "uv": [{{uvs}}],
              "triangles": [{{triangles}}],
              "allSplitLines": [
                { "indexPoint1": {{bottom}}, "indexPoint2": {{top}} },
                { "indexPoint1": {{left}}, "indexPoint2": {{right}} }
              ],
              "conditionShowLine": [],
              "conditionSuccess": [],
              "sampleSuccessFoldSteps": [0, 1],
              "sampleTapPoints": [[12, 50], [88, 50]]
            }
            """;
        File.WriteAllText(Path.Combine(levels, "999-large-sheet.json"), json);
        return copy;
    }

    /// <summary>The repository this program was built in.</summary>
    private static string FindRepository()
    {
        // Climbs from the program's own folder until one holds Crease.slnx, so it works from any
        // current directory. Without such a folder the current directory is used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Must match the line that --stats prints, in the bare scene as in the game: group 1 is the
    /// median, group 2 the 95th percentile.
    /// </summary>
    [GeneratedRegex(@"frames: \d+, median: ([\d.]+) ms, p95: ([\d.]+) ms")]
    private static partial Regex StatsLine();

    /// <summary>
    /// Takes whole milliseconds, from the first such line in the output.
    /// </summary>
    [GeneratedRegex(@"First interactive frame after (\d+) ms")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@" paper: \((-?\d+),(-?\d+)\)-\((-?\d+),(-?\d+)\)")]
    private static partial Regex PaperLine();

    /// <summary>
    /// Name is what --only matches, the key of the results and what the table code branches on, so
    /// it must be unique. Label is just for printing.
    /// </summary>
    private sealed record Case(string Name, string Label, string[] BareArgs, string[] GameArgs);

    private sealed record Sample(double Median, double P95, double StartupMs, double PeakRssMb, int ExitCode)
    {
        /// <summary>The share of one core taken from the fifth second on.</summary>
        public double CpuShare { get; init; } = double.NaN;

        /// <summary>The paper's rectangle in the window (left, top, right, bottom), as the game announced it.</summary>
        public int[]? Paper { get; init; }

        /// <summary>For the large sheet: whether its last frame shows the paper.</summary>
        public bool? SheetOnScreen { get; init; }

        public override string ToString()
            => FormattableString.Invariant($"median {Median:F2} ms, p95 {P95:F2} ms, first frame {StartupMs:F0} ms, peak {PeakRssMb:F0} MB, core {CpuShare:P1}, exit {ExitCode}{(SheetOnScreen is { } shown ? (shown ? ", paper on screen" : ", NO PAPER ON SCREEN") : "")}");
    }
}
