/*
 * Turns the argument list into one immutable record of options and produces the help text from the
 * same table. Parse starts from a record of defaults, looks each argument up in the table and lets
 * that entry's delegate return a changed copy, or null to refuse the value. Rules that join
 * several options are checked once the whole list has been read, so the order of arguments doesn't
 * affect them. A failure gives a null record and a message, while success gives a record and a
 * null message. An option added to the table is therefore both parsed and listed in the help.
 */
using System.Globalization;

namespace Crease.App;

/// <summary>The game's command-line options.</summary>
internal sealed record CommandLine
{
    /// <summary>The help text, made from the table of options.</summary>
    public static string Usage => MakeUsage();

    /// <summary>
    /// Null when the option is absent. Parsing refuses only a missing or blank value, so the folder
    /// may not exist yet.
    /// </summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null when no limit was asked for; a parsed value is at least 1, so 0 never stands for "no
    /// limit".
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>
    /// Null or a finite number above 0. The value is read with the invariant culture, so "1.5" and
    /// "1e3" pass on every system and "1,5" is refused. NaN fails the "above 0" test, and infinity
    /// is refused by a test of its own.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Width and Height change together, through ParseSize; the defaults apply when no size is
    /// given.
    /// </summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when <c>--size</c> set the size: the window then opens at it and leaves the remembered placement alone.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Refused together with Headless once all arguments are read.
    /// </summary>
    public string? Screenshot { get; init; }

    public bool Stats { get; init; }

    /// <summary>
    /// Parsing takes 0 as well as larger numbers, and doesn't require Stats to be set.
    /// </summary>
    public long StatsSkip { get; init; }

    /// <summary>
    /// Between 1 and 8, both included; the default of 1 is the pace of real time.
    /// </summary>
    public double ClockRate { get; init; } = 1;

    public bool DrawEveryFrame { get; init; }

    public bool Help { get; init; }

    /// <summary>
    /// Nullable because levels count from 0: null means no level was asked for, while 0 asks for
    /// the first one.
    /// </summary>
    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>
    /// Null means no limit on wins. A parsed value is at least 1, and giving one without Autoplay
    /// fails the parse.
    /// </summary>
    public int? AutoplayLevels { get; init; }

    /// <summary>
    /// From 0 to 100. An explicit 0 equals the default, so it is accepted even without Autoplay.
    /// </summary>
    public int AutoplayRandomTaps { get; init; }

    /// <summary>
    /// A share from 0 to 1, both included: 0.25 stands for a quarter of the folds. As with the
    /// random taps, 0 passes without Autoplay.
    /// </summary>
    public float AutoplayLeaveRate { get; init; }

    /// <summary>
    /// The one whole-number option that accepts a sign, so "--seed -5" is valid; null means no seed
    /// was given.
    /// </summary>
    public int? Seed { get; init; }

    public string? Open { get; init; }

    public bool FoldLoop { get; init; }

    /// <summary>
    /// 0 means the option was not given, since parsing refuses an explicit 0.
    /// </summary>
    public int Popups { get; init; }

    public string? ContentDirectory { get; init; }

    /// <summary>
    /// Has three states: null leaves the player's setting in charge, while true or false overrides
    /// it for this run.
    /// </summary>
    public bool? SmoothEdges { get; init; }

    public string? Language { get; init; }

    /// <summary>
    /// Only a missing or blank id is refused here; whether a theme has that id is not checked
    /// during parsing.
    /// </summary>
    public string? Theme { get; init; }
    public string? WinCaptures { get; init; }

    public string? Levels { get; init; }

    public string? PlayCode { get; init; }

    /// <summary>One option: its name, the value it takes (null for a switch), its lines in the help, how it sets the options, and what a refused value is told.</summary>
    /// <remarks><c>Apply</c> returns null to refuse the value; a value option gets null when none follows it.</remarks>
    private sealed record Option(string Name, string? Value, string Help, Func<CommandLine, string?, CommandLine?> Apply, string Fault = "");

    /// <summary>Every option, in the order the help lists them: parsing and <see cref="Usage"/> both come from here.</summary>
    private static readonly Option[] _options =
    [
        new("--data-dir", "DIR", "keep save files, preferences and the log in DIR\n(default: $CREASE_DATA_DIR, else the per-user data folder)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { DataDirectory = v }, "--data-dir needs a folder"),
        new("--headless", null, "run the frame loop without a window", (o, _) => o with { Headless = true }),
        new("--frames", "N", "quit after N frames",
            (o, v) => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? o with { Frames = n } : null,
            "--frames needs a whole number of at least 1"),
        new("--seconds", "S", "quit after S seconds of real time",
            (o, v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0 && !double.IsInfinity(n) ? o with { Seconds = n } : null,
            "--seconds needs a number of seconds above 0"),
        new("--size", "WxH", "window (or headless screen) size in pixels, e.g. 540x960", ParseSize,
            "--size needs WIDTHxHEIGHT in pixels, each between 64 and 16384"),
        new("--screenshot", "FILE", "write the last frame to FILE as a PNG before quitting (needs a window)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { Screenshot = v }, "--screenshot needs a file name"),
        new("--stats", null, "print the count, median and 95th percentile of frame times at exit", (o, _) => o with { Stats = true }),
        new("--stats-skip", "N", "leave the first N frames out of those figures",
            (o, v) => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? o with { StatsSkip = n } : null,
            "--stats-skip needs a whole number of frames"),
        new("--clock-rate", "R", "in the window, run the game's clock R times as fast as real\ntime (1 to 8), by at most a tenth of a second a frame:\nanimations, timers and waits go faster, frames keep their pace\n(for automated runs over many levels)",
            (o, v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r is >= 1 and <= 8 ? o with { ClockRate = r } : null,
            "--clock-rate needs a number from 1 to 8"),
        new("--draw-every-frame", null, "draw every frame, even one that shows what the window shows\n(by default a still window waits for input and draws nothing;\nto measure what a frame costs to draw)",
            (o, _) => o with { DrawEveryFrame = true }),
        new("--level", "N", "start at level N (counted from 0), saving it as the current level",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? o with { Level = n } : null,
            "--level needs a level number of 0 or more"),
        new("--autoplay", null, "solve each level by tapping its solution through the pointer", (o, _) => o with { Autoplay = true }),
        new("--autoplay-levels", "K", "with --autoplay: quit after K wins",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? o with { AutoplayLevels = n } : null,
            "--autoplay-levels needs a whole number of at least 1"),
        new("--autoplay-random-taps", "N", "with --autoplay: after each fold, up to N taps at random\nscreen points, then take back what they did",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 100 ? o with { AutoplayRandomTaps = n } : null,
            "--autoplay-random-taps needs a whole number from 0 to 100"),
        new("--autoplay-leave-rate", "R", "with --autoplay: leave the app and come back (which saves)\nafter this share of folds, 0 to 1",
            (o, v) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r is >= 0 and <= 1 ? o with { AutoplayLeaveRate = r } : null,
            "--autoplay-leave-rate needs a number from 0 to 1"),
        new("--fold-loop", null, "fold the level's solution but its last fold, unfold it, and\nagain, through the pointer, never winning (to measure frames\nwhile folding; with --level)",
            (o, _) => o with { FoldLoop = true }),
        new("--popups", "N", "open N popups (1 to 8) over one another once the game has\nstarted (to measure or look at a stack of them)",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= Scene.PopupStack.Most ? o with { Popups = n } : null,
            $"--popups needs a whole number from 1 to {Scene.PopupStack.Most}"),
        new("--smooth-edges", "on|off", "draw with or without multisampling this run, whatever the\nsetting says",
            (o, v) => v is "on" or "off" ? o with { SmoothEdges = v == "on" } : null, "--smooth-edges needs on or off"),
        new("--content", "DIR", "load the game's content (levels, pictures, shaders...) from DIR",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { ContentDirectory = v }, "--content needs a folder"),
        new("--open", "SCREEN", "open a screen once the game has started, to look at it:\n" + string.Join(", ", Scene.StartScreen.Names),
            (o, v) => v is not null && Scene.StartScreen.Names.Contains(v) ? o with { Open = v } : null,
            "--open needs one of " + string.Join(", ", Scene.StartScreen.Names)),
        new("--language", "NAME", "select a language by its name (English, German, Vietnamese...)", ParseLanguage,
            "--language needs a language name such as English or German"),
        new("--theme", "ID", "select a theme by its id (cream, kraft, night...), owned or\nnot, to look at it",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { Theme = v }, "--theme needs a theme's id such as night"),
        new("--win-captures", "DIR", "for each level won, write the frame in which the win is\nfound to DIR as a PNG named after the level's file (needs\na window; with --autoplay, one for every level played)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { WinCaptures = v }, "--win-captures needs a folder"),
        new("--levels", "DIR", "play the level files in DIR instead of the game's own\n(each names an icon of the game's content)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { Levels = v }, "--levels needs a folder of level files"),
        new("--play-code", "CODE", "prove the level a code holds and play it once the game has\nstarted (its win leaves the saved level where it was)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { PlayCode = v }, "--play-code needs a level code"),
        new("--seed", "N", "seed the game's random numbers",
            (o, v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? o with { Seed = n } : null,
            "--seed needs a whole number"),
        new("--help", null, "show this text (also -h)", (o, _) => o with { Help = true }),
    ];

    /// <summary>Parses the arguments; on failure returns null and a message naming the fault.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            // Only an argument in option position is translated: in "--data-dir -h" the "-h" is
            // consumed as the folder name.
            var arg = args[i] == "-h" ? "--help" : args[i];
            // Names must match in full and in case. A stray word that no option consumed ends up
            // here too and is reported as unknown.
            if (Array.Find(_options, o => o.Name == arg) is not { } option)
                return Fail($"unknown option '{arg}'", out error);
            string? value = null;
            // The next argument is taken unless it starts with two dashes, so "--frames --stats"
            // leaves the value null and reports the fault of --frames instead of swallowing
            // --stats. A single dash is let through, which negative seeds rely on. Advancing the
            // index here keeps the loop from reading the value as an option.
            if (option.Value is not null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (option.Apply(result, value) is not { } applied)
                return Fail(option.Fault, out error);
            // Each accepted option builds on the copy before it, so when an option is repeated the
            // last value wins; a refused value still fails the whole parse, whatever came earlier.
            result = applied;
        }
        // Runs after the loop so that "--autoplay-levels 3 --autoplay" is as good as the reverse
        // order.
        if ((result.AutoplayLevels is not null || result.AutoplayRandomTaps > 0 || result.AutoplayLeaveRate > 0) && !result.Autoplay)
            return Fail("--autoplay-levels, --autoplay-random-taps and --autoplay-leave-rate go with --autoplay", out error);
        if (result.FoldLoop && result.Autoplay)
            return Fail("--fold-loop and --autoplay cannot be used together", out error);
        if (result.Headless && result.Screenshot is not null)
            return Fail("--screenshot needs a window; it cannot be used with --headless", out error);
        if (result.Headless && result.WinCaptures is not null)
            return Fail("--win-captures needs a window; it cannot be used with --headless", out error);
        return result;
    }

    private static CommandLine? ParseSize(CommandLine options, string? value)
    {
        // A missing value gives null parts, which the length pattern below refuses along with
        // "540" (one part) and "540x960x2" (three).
        var parts = value?.Split('x', 'X');
        // Digits only: signs, spaces and numbers too large for an int fail to parse. Both limits
        // are included, so 64x16384 passes and 63x960 doesn't.
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
            return null;
        // SizeGiven is set even when the size equals the defaults, so a caller can tell "--size
        // 540x960" from no option at all.
        return options with { Width = w, Height = h, SizeGiven = true };
    }

    /// <summary>
    /// Keeps the name as text once it has matched an enum member exactly. Comparing it with the
    /// member's own spelling also refuses " English", whose leading space the enum parser would
    /// ignore.
    /// </summary>
    private static CommandLine? ParseLanguage(CommandLine options, string? value)
    {
        // One member name exactly: the parser would also take numbers and lists ("Vietnamese,German").
        if (!Enum.TryParse<Crease.Engine.Language>(value, ignoreCase: false, out var named) || !Enum.IsDefined(named) || named.ToString() != value)
            return null;
        return options with { Language = value };
    }

    /// <summary>The help: each option with its value, and its lines beside it (under it when the name is long).</summary>
    private static string MakeUsage()
    {
        const int column = 21;
        var text = new System.Text.StringBuilder("usage: Crease [options]\n");
        foreach (var option in _options)
        {
            var name = option.Value is null ? option.Name : option.Name + " " + option.Value;
            var lines = option.Help.Split('\n');
            // Names of up to 19 characters share a line with their help, which leaves at least two
            // spaces between them. "--autoplay-levels K" has 19 and just fits; "--smooth-edges
            // on|off" has 21 and gets a line of its own.
            if (name.Length < column - 1)
            {
                text.Append("  ").Append(name.PadRight(column)).Append(lines[0]).Append('\n');
                // The first line is already written, so the loop below must see only the rest,
                // which is nothing for a one-line help.
                lines = lines[1..];
            }
            else
            {
                text.Append("  ").Append(name).Append('\n');
            }
            // The indent is the column plus the two leading spaces, 23 in all, so these lines
            // start right under the text of the first.
            foreach (var line in lines)
                text.Append(' ', column + 2).Append(line).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Always returns null, so that a caller can set the message and leave in a single return
    /// statement.
    /// </summary>
    private static CommandLine? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
