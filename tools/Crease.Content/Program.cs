/*
 * Command-line entry point that picks one content command and returns its exit code. Main first
 * settles the content root, from --root or the working directory, and takes that option out of the
 * arguments. The first two remaining words then select a case, and the later words are read by
 * position or through OptionText and Option. The work itself is done by the command classes, which
 * get the paths and the console writers. Code 2 stands for a call that could not be understood or
 * a root that was not found.
 */
using Crease.Content.Icons;
using Crease.Content.Levels;
using Crease.Content.Themes;

namespace Crease.Content;

/// <summary>The content tool: builds and checks what the game loads.</summary>
public static class Program
{
    /// <summary>
    /// Printed by the default case in Main. Nothing ties this text to the switch, so a command
    /// added, renamed or given another option there has to be changed here too.
    /// </summary>
    private const string Usage = """
        usage: Crease.Content [--root DIR] <command>
          levels build              build content/levels/*.json from content/levels/src/*.json
          levels check              check every level file; non-zero exit naming each faulty level
          levels report [--json]    per level: lines, flaps, orders, accepted, rejected, dead ends, difficulty
          levels picture NAME FILE [LINE...] [--theme T]  draw what the viewer sees after a fold order (default: the
                                    sample order), in a theme's colours, and how it compares with the sample's
          levels preview DIR [NAME] draw each level (or those whose file name contains NAME) to DIR
          levels daily DATE [--picture FILE]  the daily puzzle of DATE (yyyy-MM-dd): description, seed, retries, report row
          levels daily DATE --days N  the puzzles of N days from DATE, each checked, with the time each took
          levels search DIR ICON... [--seeds N] [--lines 4,5,6] [--triangles N]
                                    draw candidate levels for the icons with the daily puzzle's generator and
                                    keep those that pass every rule, as descriptions in DIR (figures in found.tsv)
          levels new NAME           write a starter description under the next free number in content/levels/src
          levels curve              the difficulty score of every level as a text chart, by blocks of ten
          levels sheet CELLS FILE [LINES]  write a square sheet of CELLS x CELLS grid squares
                                    (two triangles each) as a level file, for measuring large sheets
          levels code FILE          print the short code players share of the level description FILE
          levels decode CODE FILE   write the description a code holds to FILE and prove it as the game does
          icons build               render content/icons/icons.json to PNGs (fetches the icon sets with npm), then their pixel copies
          icons small               write the pixel copy (NAME.rgba) the game reads of every icon PNG
          themes build              draw the themes' paper, backgrounds and avatars into content/themes
        """;

    /// <summary>Runs one command; exits 2 on a usage error, 1 when the command found faults.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The tool's log and the headless runs it starts share one context.
        using var run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());
        // A copy that can shrink, since the root option is cut out below.
        var rest = args.ToList();
        ContentPaths paths;
        var rootAt = rest.IndexOf("--root");
        // The option may stand anywhere, and removing it with its value keeps the positions below
        // right: `--root /r levels check` leaves `levels check`. This has to happen before the
        // command is read.
        if (rootAt >= 0 && rootAt + 1 < rest.Count)
        {
            paths = new ContentPaths(rest[rootAt + 1]);
            rest.RemoveRange(rootAt, 2);
        }
        else
        {
            try
            {
                paths = ContentPaths.FromWorkingDirectory();
            }
            catch (DirectoryNotFoundException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        // Commands are two words long, so their own arguments start at index 2. With fewer words
        // the string matches no case and the usage text is shown.
        var command = string.Join(' ', rest.Take(2));
        switch (command)
        {
            case "levels build":
                return LevelCommands.Build(paths, Console.Out, Console.Error);
            case "levels check":
                return LevelCommands.Check(paths, Console.Out, Console.Error, new HeadlessPlayCheck());
            case "levels report":
                return LevelCommands.Report(paths, Console.Out, Console.Error, rest.Contains("--json"));
            // The guards on the cases make sure that the indexed arguments exist. A call with too
            // few fails its guard and goes on to the default case instead of throwing.
            case "levels picture" when rest.Count >= 4:
                var theme = OptionText(rest, "--theme");
                // Line numbers are read from index 4 up to the first word starting with two
                // hyphens, so they must come before --theme: `levels picture boat out.png 2 0 1
                // --theme night` folds 2, 0, 1.
                return LevelCommands.Picture(paths, rest[2], rest[3], [.. rest.Skip(4).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(int.Parse)], Console.Out, Console.Error, theme);
            case "levels new" when rest.Count >= 3:
                // The remaining words are joined, so `levels new Paper Boat` needs no quotes and
                // names the level "Paper Boat".
                return LevelStarter.Write(paths, string.Join(' ', rest.Skip(2)), Console.Out, Console.Error);
            case "levels curve":
                return LevelCommands.Curve(paths, Console.Out, Console.Error);
            case "levels preview" when rest.Count >= 3:
                return LevelCommands.Preview(paths, rest[2], rest.Skip(3).ToList(), Console.Out, Console.Error);
            case "levels sheet" when rest.Count >= 4:
                return GridSheet.Write(rest[2], rest[3], rest.Count >= 5 ? rest[4] : null, Console.Out, Console.Error);
            // Must stay above the plain `levels daily` case, whose guard also accepts a call with
            // --days and would draw a single puzzle.
            case "levels daily" when rest.Count >= 3 && rest.Contains("--days"):
                return DailyCommand.RunDays(paths, rest[2], Option(rest, "--days", 1), Console.Out, Console.Error);
            case "levels code" when rest.Count >= 3:
                return LevelCodeCommands.Code(rest[2], Console.Out, Console.Error);
            case "levels decode" when rest.Count >= 4:
                return LevelCodeCommands.Decode(paths, rest[2], rest[3], Console.Out, Console.Error);
            case "levels daily" when rest.Count >= 3:
                var pictureAt = rest.IndexOf("--picture");
                return DailyCommand.Run(paths, rest[2], pictureAt >= 0 && pictureAt + 1 < rest.Count ? rest[pictureAt + 1] : null, Console.Out, Console.Error);
            case "levels search" when rest.Count >= 4:
                // Icons run from index 3 to the first option. Seeds count per icon: two icons at
                // the default 64 make 128 candidates. Run returns how many it kept, which is
                // turned round into an exit code here: any kept gives 0, none gives 1.
                return LevelSearch.Run(paths, rest[2], [.. rest.Skip(3).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))],
                    Option(rest, "--seeds", 64), [.. (OptionText(rest, "--lines") ?? "4,5,6").Split(',').Select(int.Parse)], Option(rest, "--triangles", 60), Console.Out) > 0 ? 0 : 1;
            case "icons build":
                var errors = IconRenderer.RenderAll(paths, Console.Out);
                // The pixel copies are made from the rendered PNGs, so they are skipped when
                // rendering reported an error. Errors of either step end up in the same list,
                // which decides the exit code.
                if (errors.Count == 0)
                    errors.AddRange(IconPng.WritePixelCopies(paths.Icons, Console.Out));
                foreach (var error in errors)
                    Console.Error.WriteLine(error);
                return errors.Count == 0 ? 0 : 1;
            case "icons small":
                var faults = IconPng.WritePixelCopies(paths.Icons, Console.Out);
                foreach (var fault in faults)
                    Console.Error.WriteLine(fault);
                return faults.Count == 0 ? 0 : 1;
            case "themes build":
                return ThemeCommands.Build(paths, Console.Out);
            // Reached by unknown commands and by known ones short of arguments, such as `levels
            // new` without a name.
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// The word after the first occurrence of the option, or null when the option is absent or is
    /// the last word. It looks through the whole list, so options may come in any order.
    /// </summary>
    private static string? OptionText(List<string> args, string name)
    {
        var at = args.IndexOf(name);
        return at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
    }

    /// <summary>
    /// A missing option gives the fallback, but a value that is not a whole number throws rather
    /// than falling back.
    /// </summary>
    private static int Option(List<string> args, string name, int fallback)
        => OptionText(args, name) is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
