using System.Globalization;

namespace Crease.App;

/// <summary>The game's command-line options.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        usage: Crease [options]
          --data-dir DIR       keep save files, preferences and the log in DIR
                               (default: $CREASE_DATA_DIR, else the per-user data folder)
          --headless           run the frame loop without a window
          --frames N           quit after N frames
          --seconds S          quit after S seconds of real time
          --size WxH           window (or headless screen) size in pixels, e.g. 540x960
          --screenshot FILE    write the last frame to FILE as a PNG before quitting (needs a window)
          --stats              print the count, median and 95th percentile of frame times at exit
          --stats-skip N       leave the first N frames out of those figures
          --draw-every-frame   draw every frame, even one that shows what the window shows
                               (by default a still window waits for input and draws nothing;
                               to measure what a frame costs to draw)
          --level N            start at level N (counted from 0), saving it as the current level
          --autoplay           solve each level by tapping its solution through the pointer
          --autoplay-levels K  with --autoplay: quit after K wins
          --autoplay-random-taps N
                               with --autoplay: after each fold, up to N taps at random
                               screen points, then take back what they did
          --autoplay-leave-rate R
                               with --autoplay: leave the app and come back (which saves)
                               after this share of folds, 0 to 1
          --fold-loop          fold the level's solution but its last fold, unfold it, and
                               again, through the pointer, never winning (to measure frames
                               while folding; with --level)
          --popups N           open N popups (1 to 8) over one another once the game has
                               started (to measure or look at a stack of them)
          --smooth-edges on|off
                               draw with or without multisampling this run, whatever the
                               setting says
          --content DIR        load the game's content (levels, pictures, shaders...) from DIR
          --open SCREEN        open a screen once the game has started: settings, shop, offer,
                               levels, skip, rate, reminders, share, ad or goal (to look
                               at it)
          --language NAME      select a language by its name (English, German, Vietnamese...)
          --theme ID           select a theme by its id (cream, kraft, night...), owned or
                               not, to look at it
          --win-captures DIR   for each level won, write the frame in which the win is
                               found to DIR as a PNG named after the level's file (needs
                               a window; with --autoplay, one for every level played)
          --levels DIR         play the level files in DIR instead of the game's own
                               (each names an icon of the game's content)
          --play-code CODE     prove the level a code holds and play it once the game has
                               started (its win leaves the saved level where it was)
          --seed N             seed the game's random numbers
          --help               show this text
        """;

    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when <c>--size</c> set the size: the window then opens at it and leaves the remembered placement alone.</summary>
    public bool SizeGiven { get; init; }

    public string? Screenshot { get; init; }

    public bool Stats { get; init; }

    public long StatsSkip { get; init; }

    public bool DrawEveryFrame { get; init; }

    public bool Help { get; init; }

    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    public int? AutoplayLevels { get; init; }

    public int AutoplayRandomTaps { get; init; }

    public float AutoplayLeaveRate { get; init; }

    public int? Seed { get; init; }

    public string? Open { get; init; }

    public bool FoldLoop { get; init; }

    public int Popups { get; init; }

    public string? ContentDirectory { get; init; }

    public bool? SmoothEdges { get; init; }

    public string? Language { get; init; }

    public string? Theme { get; init; }
    public string? WinCaptures { get; init; }

    public string? Levels { get; init; }

    public string? PlayCode { get; init; }

    /// <summary>Parses the arguments; on failure returns null and a message naming the fault.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--stats":
                    result = result with { Stats = true };
                    break;
                case "--draw-every-frame":
                    result = result with { DrawEveryFrame = true };
                    break;
                case "--stats-skip":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var skip))
                        return Fail("--stats-skip needs a whole number of frames", out error);
                    result = result with { StatsSkip = skip };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                        return Fail("--data-dir needs a folder", out error);
                    result = result with { DataDirectory = dir };
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail("--frames needs a whole number of at least 1", out error);
                    result = result with { Frames = frames };
                    break;
                case "--seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                        return Fail("--seconds needs a number of seconds above 0", out error);
                    result = result with { Seconds = seconds };
                    break;
                case "--size":
                    var size = Value();
                    var parts = size?.Split('x', 'X');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                        return Fail("--size needs WIDTHxHEIGHT in pixels, each between 64 and 16384", out error);
                    result = result with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                        return Fail("--screenshot needs a file name", out error);
                    result = result with { Screenshot = file };
                    break;
                case "--level":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                        return Fail("--level needs a level number of 0 or more", out error);
                    result = result with { Level = level };
                    break;
                case "--autoplay":
                    result = result with { Autoplay = true };
                    break;
                case "--autoplay-levels":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var wins) || wins < 1)
                        return Fail("--autoplay-levels needs a whole number of at least 1", out error);
                    result = result with { AutoplayLevels = wins };
                    break;
                case "--autoplay-random-taps":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var randomTaps) || randomTaps > 100)
                        return Fail("--autoplay-random-taps needs a whole number from 0 to 100", out error);
                    result = result with { AutoplayRandomTaps = randomTaps };
                    break;
                case "--autoplay-leave-rate":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var leaveRate) || !(leaveRate is >= 0 and <= 1))
                        return Fail("--autoplay-leave-rate needs a number from 0 to 1", out error);
                    result = result with { AutoplayLeaveRate = leaveRate };
                    break;
                case "--open":
                    var screen = Value();
                    if (screen is null || !Scene.StartScreen.Names.Contains(screen))
                        return Fail("--open needs one of " + string.Join(", ", Scene.StartScreen.Names), out error);
                    result = result with { Open = screen };
                    break;
                case "--fold-loop":
                    result = result with { FoldLoop = true };
                    break;
                case "--popups":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var popups) || popups is < 1 or > Scene.PopupStack.Most)
                        return Fail($"--popups needs a whole number from 1 to {Scene.PopupStack.Most}", out error);
                    result = result with { Popups = popups };
                    break;
                case "--smooth-edges":
                    var smooth = Value();
                    if (smooth is not ("on" or "off"))
                        return Fail("--smooth-edges needs on or off", out error);
                    result = result with { SmoothEdges = smooth == "on" };
                    break;
                case "--content":
                    var content = Value();
                    if (string.IsNullOrWhiteSpace(content))
                        return Fail("--content needs a folder", out error);
                    result = result with { ContentDirectory = content };
                    break;
                case "--theme":
                    var theme = Value();
                    if (string.IsNullOrWhiteSpace(theme))
                        return Fail("--theme needs a theme's id such as night", out error);
                    result = result with { Theme = theme };
                    break;
                case "--language":
                    var language = Value();
                    // One member name exactly: the parser would also take numbers and lists ("Vietnamese,German").
                    if (!Enum.TryParse<Crease.Engine.Language>(language, ignoreCase: false, out var named) || !Enum.IsDefined(named) || named.ToString() != language)
                        return Fail("--language needs a language name such as English or German", out error);
                    result = result with { Language = language };
                    break;
                case "--win-captures":
                    var captures = Value();
                    if (string.IsNullOrWhiteSpace(captures))
                        return Fail("--win-captures needs a folder", out error);
                    result = result with { WinCaptures = captures };
                    break;
                case "--levels":
                    var levels = Value();
                    if (string.IsNullOrWhiteSpace(levels))
                        return Fail("--levels needs a folder of level files", out error);
                    result = result with { Levels = levels };
                    break;
                case "--play-code":
                    var code = Value();
                    if (string.IsNullOrWhiteSpace(code))
                        return Fail("--play-code needs a level code", out error);
                    result = result with { PlayCode = code };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number", out error);
                    result = result with { Seed = seed };
                    break;
                default:
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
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

    private static CommandLine? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
