/*
 * Starts the game as a process of its own over broken content or unusable options, and checks how
 * it ends and what it prints. The damage text is the key that ties the parts together: the theory
 * data pairs it with the expected message, and DamagedContent copies the shipped content and
 * switches on the same text to break the copy. Text it does not know goes on to UnplayableLevel,
 * which throws if it does not know it either, so a new case needs the same wording in its data and
 * in a switch. Headless cases run through Play, while the nested InWindow class starts a real
 * window over content damaged by the same method.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Crease.App.Tests.GameWindow;
using Crease.Game.Tests.Reliability;

namespace Crease.App.Tests.Reliability;

/// <summary>The game process over a damaged copy of its content, started as a player starts it: every kind of damage either plays,
/// with a line that names the file and what is wrong, or ends the game with a message and an exit code. Never a crash, never a hang.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class DamagedContentStartTests : IDisposable
{
    /// <summary>
    /// Bounds the wait for a game process, so a hang becomes a failed test.
    /// </summary>
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit makes a new instance for each case, so every case damages a fresh copy and starts with
    /// no save.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("crease-content-").FullName;

    /// <summary>
    /// Group 1 is the number of milliseconds, which the loading time check parses; the line itself
    /// shows that the game came up.
    /// </summary>
    [GeneratedRegex(@"First interactive frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // cleaning up does not fail a test that passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Damage to content the game can do without: it plays, and says what it left out.</summary>
    public static TheoryData<string, string> PlayableDamage => new()
    {
        { "an empty UI picture", "Cannot load the picture {content}/ui/hint.png: {content}/ui/hint.png is too short to be a PNG." },
        { "a UI picture that is not a PNG", "{content}/ui/skip.png is not a PNG." },
        { "an icon of 16384 x 16384 pixels", "is 16384 x 16384 pixels, more than the 4096 x 4096 the game draws." },
        { "a theme picture of 12000 x 12000 pixels", "is 12000 x 12000 pixels, more than the 4096 x 4096 the game draws." },
        { "themes.json over 4 MB", "Cannot read the themes' description {content}/themes/themes.json:" },
        { "themes.json that is not JSON", "No theme could be loaded from {content}/themes/themes.json" },
        { "a text that is not JSON", "Text \"cancel\" could not be read" },
        { "settings.json that is not JSON", "The \"ads\" settings are malformed" },
        { "a sound that is no sound", "Cannot load sound {content}/sounds/fold.wav" },
        { "a level of 200,000 repeated triangles", "Cannot load level file 050-repeated.json: it has 200000 triangles, more than a level may have (65536)" },
        { "a level with no fold lines", "Cannot load level file 050-bad.json: it has no fold lines" },
        { "a level with a zero-length fold line", "Cannot load level file 050-bad.json: fold line 0 has zero length" },
        { "a level with a fold line twice", "Cannot load level file 050-bad.json: fold lines 0 and " },
        { "a level with a fold line outside the sheet", "Cannot load level file 050-bad.json: fold line 0 ends outside the sheet" },
        { "a level whose line shows only once it is folded", "Cannot load level file 050-bad.json: line 0 shows only once it is folded itself" },
        { "a level whose lines wait on one another", "Cannot load level file 050-bad.json: line " },
        { "a level with no sample solution", "Cannot load level file 050-bad.json: it has no sample solution" },
        { "a level on a sheet of 1e-40 units", "Cannot load level file 050-bad.json: its sheet is " },
        { "a level on a sheet of 1e30 units", "Cannot load level file 050-bad.json: its sheet is " },
        { "a level whose name is not UTF-8", "its name is not UTF-8 text, so it cannot be opened" },
        { "a level of 40,000 distinct triangles", "First interactive frame" },
        { "a level of 60,000 repeated triangles", "First interactive frame" },
        { "a level of 40,000 triangles heaped over one another", "Cannot load level file 050-heap.json: its triangles lie heaped over one another" },
    };

    /// <summary>
    /// Runs the game to its first win or its frame limit over content with one kind of damage, and
    /// expects a normal exit, a first interactive frame and the line from the data. Where that line
    /// is only "First interactive frame", the content is unusual but accepted, and no complaint is
    /// looked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayableDamage))]
    public void Damaged_content_the_game_can_do_without_is_named_and_the_game_plays(string damage, string line)
    {
        var content = DamagedContent(damage);

        var result = Play(["--content", content]);

        Assert.True(result.ExitCode == 0, $"{damage}: exit {result.ExitCode}\n{result.Error}");
        Assert.Matches(FirstFrame(), result.Output);
        // The scratch path is known only at run time, so the data holds {content} in its place.
        // The two streams are joined because the line may come on either of them.
        Assert.Contains(line.Replace("{content}", content, StringComparison.Ordinal), result.Output + result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.Error, StringComparison.Ordinal);
        // Loading is bounded: a damaged level is refused long before a player would give up waiting.
        Assert.True(int.Parse(FirstFrame().Match(result.Output).Groups[1].Value, CultureInfo.InvariantCulture) < 15000, result.Output);
    }

    /// <summary>Damage the game cannot run without, and options it cannot play from: a message naming the cause and an exit code.</summary>
    public static TheoryData<string, int, string> EndingDamage => new()
    {
        { "a missing shader", 4, "Crease: the game's content is damaged: the shader {content}/shaders/paper.vert cannot be used: it is missing. Reinstalling the game puts it right." },
        { "an empty shader", 4, "Crease: the game's content is damaged: the shader {content}/shaders/strip.frag cannot be used: it is empty." },
        { "an oversized shader", 4, "Crease: the game's content is damaged: the shader {content}/shaders/paper.frag cannot be used: it is too large" },
        { "a shader that is not text", 4, "Crease: the game's content is damaged: the shader {content}/shaders/unlit.vert cannot be used: it is not text." },
        { "--content pointing nowhere", 2, "Crease: no game content in {root}/nowhere: there is no such folder" },
        { "--content pointing at /dev/null", 2, "Crease: no game content in /dev/null: it is not a folder" },
        { "--levels pointing at a file", 2, "Crease: cannot play the levels in {root}/levels.json: it is not a folder" },
        { "--autoplay with no level that loads", 1, "Autoplay: no level came up within 10 s; there is nothing to play." },
        { "--language with two names", 2, "Crease: --language needs a language name such as English or German" },
    };

    /// <summary>
    /// The damage is either a bad option, set up in the switch here, or broken content, which the
    /// default case leaves to DamagedContent. The exit code must match exactly: in the data 4 goes
    /// with damaged shaders, 2 with options that cannot be used and 1 with autoplay that finds no
    /// level.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingDamage))]
    public void Damage_the_game_cannot_play_over_ends_it_with_a_message_and_an_exit_code(string damage, int exitCode, string message)
    {
        var args = new List<string>();
        switch (damage)
        {
            case "--content pointing nowhere":
                // The folder is never created, so the path is well formed but leads to nothing.
                args.AddRange(["--content", Path.Combine(_root, "nowhere")]);
                break;
            case "--content pointing at /dev/null":
                args.AddRange(["--content", "/dev/null"]);
                break;
            case "--levels pointing at a file":
                // The file exists and holds valid JSON, so the only thing wrong is that it is not
                // a folder.
                File.WriteAllText(Path.Combine(_root, "levels.json"), "{}");
                args.AddRange(["--levels", Path.Combine(_root, "levels.json")]);
                break;
            case "--autoplay with no level that loads":
                var levels = Directory.CreateDirectory(Path.Combine(_root, "no-levels")).FullName;
                // The folder can be read and holds a level file, but an empty object has none of a
                // level's data, so the run gets past the folder and finds nothing to play.
                File.WriteAllText(Path.Combine(levels, "001-empty.json"), "{}");
                args.AddRange(["--levels", levels]);
                break;
            case "--language with two names":
                // The two names are one argument. .NET's own enum parsing accepts such a
                // comma-separated list, so this case checks that the game turns it down.
                args.AddRange(["--language", "Vietnamese,ChineseTraditional"]);
                break;
            default:
                args.AddRange(["--content", DamagedContent(damage)]);
                break;
        }

        var result = Play(args);

        Assert.True(result.ExitCode == exitCode, $"{damage}: exit {result.ExitCode}, not {exitCode}\n{result.Error}");
        // The path is read back from the arguments because the default case builds it inside the
        // call. The messages for the other options use {root}, spell the path out or name none.
        var content = args.Count > 1 && args[0] == "--content" ? args[1] : "";
        // Only the error stream counts here, unlike in the playable cases, where either stream
        // will do.
        Assert.Contains(message.Replace("{content}", content, StringComparison.Ordinal).Replace("{root}", _root, StringComparison.Ordinal), result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// File modes do not hold back root, so the game is started as the user nobody through runuser,
    /// which itself needs root. The command therefore cannot go through Play and is put together
    /// here.
    /// </summary>
    [OtherUserFact]
    public void A_levels_folder_the_player_may_not_read_ends_the_game_with_a_message()
    {
        var levels = Directory.CreateDirectory(Path.Combine(_root, "levels")).FullName;
        // The level is a good one, so only the missing permission can explain the refusal.
        File.Copy(ShippedLevel(), Path.Combine(levels, "001-level.json"));
        // Mode 755: a folder made by CreateTempSubdirectory is open to its owner alone, and nobody
        // must be able to pass through it to reach the levels folder.
        File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(levels, UnixFileMode.None);
        var data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // Mode 777, because this folder belongs to the user running the tests while nobody has to
        // write in it.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        var start = new ProcessStartInfo("runuser") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // env sets the home folders after the change of user, so the game and the runtime get a
        // place that nobody can write to.
        foreach (var arg in (string[])["-u", "nobody", "--", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet", Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--headless", "--frames", "60", "--levels", levels, "--data-dir", data])
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // The error stream is drained in the background while the next line reads the output to
        // its end; with one of them unread, a full pipe could block the game.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(_timeout), "the game did not exit");

        Assert.Equal(2, process.ExitCode);
        // The text stops at the bracket, so the reason given after it is left open.
        Assert.Contains($"Crease: cannot play the levels in {levels}: it cannot be read (", error.Result, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passes the largest int as the level over the content the game finds by itself. The number
    /// shown is one higher, 2147483647 + 1 = 2147483648, which no longer fits an int; the cast to
    /// long keeps the expected text from wrapping to -2147483648.
    /// </summary>
    [Fact]
    public void The_largest_level_number_is_shown_as_it_is()
    {
        var result = Play(["--level", int.MaxValue.ToString(CultureInfo.InvariantCulture)]);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains($"Level {(long)int.MaxValue + 1} '", result.Output, StringComparison.Ordinal);
    }

    /// <summary>Damage that only a window reads (fonts through the native loader, pictures and sounds through the decoders).</summary>
    /// <remarks>A class of their own: the cases of one class run one after another, and these run beside the headless ones.</remarks>
    public sealed class InWindow : IDisposable
    {
        /// <summary>
        /// xUnit runs this as a test class apart from the outer one, so it cannot use the outer
        /// instance's folder and has one of its own.
        /// </summary>
        private readonly string _root = Directory.CreateTempSubdirectory("crease-content-").FullName;

        public void Dispose()
        {
            try
            {
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Both font cases stop before the table's name, since which table is found bad first
        /// depends on the bytes. The icon and sound cases also appear in PlayableDamage, so they
        /// are checked with and without a window.
        /// </summary>
        public static TheoryData<string, string> WindowDamage => new()
        {
            { "a font whose tables are garbage", "Font {content}/fonts/Nunito-ExtraBold.ttf cannot be used (its table '" },
            { "a font cut short", "Font {content}/fonts/Nunito-ExtraBold.ttf cannot be used (its table '" },
            { "an icon of 16384 x 16384 pixels", "is 16384 x 16384 pixels" },
            { "a sound that is no sound", "Cannot load sound {content}/sounds/fold.wav" },
            { "a shader that does not compile", "Shader 'paper' does not compile or link; renderers using it are not drawn." },
        };

        [WindowTheory]
        [MemberData(nameof(WindowDamage))]
        public void The_game_window_starts_over_damaged_fonts_pictures_and_sounds(string damage, string line)
        {
            var content = DamagedContent(_root, damage);
            // Declared before the process, so it is disposed after it, and the display outlives
            // the game's process object.
            using var display = PrivateDisplay.Start();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            PrivateDisplay.Apply(start);
            // Played until the first level is won (its folds sound, its picture is drawn), then the game ends by itself.
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--autoplay", "--autoplay-levels", "1", "--content", content, "--data-dir", Path.Combine(_root, "window-data")])
                start.ArgumentList.Add(arg);

            using var process = Process.Start(start)!;
            // Both streams are read while the game runs, so neither pipe can fill up and block it;
            // their results are taken only after the exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(_timeout), "the game did not exit");

            Assert.True(process.ExitCode == 0, $"{damage}: exit {process.ExitCode}\n{output.Result}\n{error.Result}");
            Assert.Matches(FirstFrame(), output.Result);
            // A win shows that the game was playable over the damage and did not merely open its
            // window. The level's name is left open.
            Assert.Contains("Autoplay won '", output.Result, StringComparison.Ordinal);
            Assert.Contains(line.Replace("{content}", content, StringComparison.Ordinal), output.Result + error.Result, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The headless cases use the instance's own folder; the static overload exists so that
    /// InWindow can pass another.
    /// </summary>
    private string DamagedContent(string damage) => DamagedContent(_root, damage);

    /// <summary>
    /// Copies the shipped content to a "content" folder below root, breaks the copy in the way the
    /// damage text names, and returns its path. The shipped files are only read. Call it once for
    /// each root: the copy does not overwrite, so a second call would throw on the first file that
    /// is already there.
    /// </summary>
    private static string DamagedContent(string root, string damage)
    {
        var content = Path.Combine(root, "content");
        CopyDirectory(ProofRun.ContentDirectory(), content);
        // .NET seeds string hash codes anew for each process, so the noise differs from run to
        // run. A case that uses it may expect only text that holds for whatever bytes come out.
        var random = new System.Random(damage.GetHashCode(StringComparison.Ordinal));
        switch (damage)
        {
            case "an empty UI picture":
                File.WriteAllBytes(Path.Combine(content, "ui", "hint.png"), []);
                break;
            case "a UI picture that is not a PNG":
                // The text is longer than a PNG signature, so it has to be refused for what it
                // holds, whereas the empty hint.png above is refused for its length.
                File.WriteAllText(Path.Combine(content, "ui", "skip.png"), "<svg xmlns=\"http://www.w3.org/2000/svg\">not a png</svg>");
                break;
            case "an icon of 16384 x 16384 pixels":
                // All the icons are replaced, so the case does not depend on which one the game
                // loads. Each file is a 33-byte header without pixels, and its claimed size would
                // take 16384 x 16384 x 4 bytes, 1 GiB, to decode, so the refusal has to come from
                // the header.
                foreach (var icon in Directory.GetFiles(Path.Combine(content, "icons"), "*.png"))
                    File.WriteAllBytes(icon, PngHeader(16384, 16384));
                break;
            case "a theme picture of 12000 x 12000 pixels":
                foreach (var picture in Directory.GetFiles(Path.Combine(content, "themes"), "*.png"))
                    File.WriteAllBytes(picture, PngHeader(12000, 12000));
                break;
            case "themes.json over 4 MB":
                // This is valid JSON, so only its size can be at fault: 2,200,000 pairs of braces,
                // 2,199,999 commas and two brackets make 6,600,001 bytes.
                File.WriteAllText(Path.Combine(content, "themes", "themes.json"), "[" + string.Join(",", Enumerable.Repeat("{}", 2_200_000)) + "]");
                break;
            case "themes.json that is not JSON":
                File.WriteAllText(Path.Combine(content, "themes", "themes.json"), "nope");
                break;
            case "a text that is not JSON":
                File.WriteAllText(Path.Combine(content, "texts", "cancel.json"), "garbage{");
                break;
            case "settings.json that is not JSON":
                // An array that is never closed, so parsing fails at the end of the file.
                File.WriteAllText(Path.Combine(content, "settings.json"), "[1,2");
                break;
            case "a sound that is no sound":
                File.WriteAllBytes(Path.Combine(content, "sounds", "fold.wav"), RandomBytes(random, 100));
                break;
            case "a missing shader":
                File.Delete(Path.Combine(content, "shaders", "paper.vert"));
                break;
            case "an empty shader":
                File.WriteAllBytes(Path.Combine(content, "shaders", "strip.frag"), []);
                break;
            case "a shader that does not compile":
                // Present, short and plain text, so it differs from the other shader cases in that
                // only compiling it shows the damage.
                File.WriteAllText(Path.Combine(content, "shaders", "paper.frag"), "this is no shader { }");
                break;
            case "an oversized shader":
                // 307,200 slashes are valid text, so the size is the only thing to object to.
                File.WriteAllText(Path.Combine(content, "shaders", "paper.frag"), new string('/', 300 * 1024));
                break;
            case "a shader that is not text":
                // The byte 0xFF never occurs in UTF-8, so the file fails as text whatever noise
                // follows.
                File.WriteAllBytes(Path.Combine(content, "shaders", "unlit.vert"), [0xFF, 0xFE, 0x00, 0x80, .. RandomBytes(random, 500)]);
                break;
            case "a font whose tables are garbage":
                {
                    var font = Path.Combine(content, "fonts", "Nunito-ExtraBold.ttf");
                    // A font file starts with a 12-byte header, holding the table count as a
                    // big-endian number at byte 4, and then a 16-byte record for each table. With
                    // 10 tables the noise would start at 12 + 160 = 172.
                    var bytes = File.ReadAllBytes(font);
                    // The table directory stays; what it points at is noise.
                    random.NextBytes(bytes.AsSpan(12 + (16 * BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4)))));
                    File.WriteAllBytes(font, bytes);
                    break;
                }
            case "a font cut short":
                {
                    var font = Path.Combine(content, "fonts", "Nunito-ExtraBold.ttf");
                    var bytes = File.ReadAllBytes(font);
                    // The table directory is at the front and survives, but tables that lie in the
                    // last two thirds now point past the end of the file.
                    File.WriteAllBytes(font, bytes[..(bytes.Length / 3)]);
                    break;
                }
            case "a level whose name is not UTF-8":
                // The copy first gets a name .NET can write, then the shell renames it. Octal 351
                // is the byte 0xE9, which opens a multi-byte sequence in UTF-8; the dot after it
                // cannot continue one, so the name is invalid.
                File.Copy(ShippedLevel(), Path.Combine(content, "levels", "050-caf\uFFFD.json"));
                var folder = Path.Combine(content, "levels");
                // The runtime cannot make such a name itself: the shell's mv gets the raw bytes.
                Run("sh", "-c", $"mv \"{folder}/050-caf\uFFFD.json\" \"{folder}/050-caf$(printf '\\351').json\"");
                break;
            case "a level of 200,000 repeated triangles":
                {
                    // The level's own triangles are replaced by one triangle repeated, 600,000
                    // indices in all. The indices are valid, so the count is what exceeds the
                    // bound of 65536.
                    var level = Level();
                    var triangles = new JsonArray();
                    for (var i = 0; i < 200_000; i++)
                    {
                        triangles.Add(0);
                        triangles.Add(1);
                        triangles.Add(2);
                    }
                    level["triangles"] = triangles;
                    // The prefix 050 sorts after the first shipped level, so the damaged file is
                    // not the one that play starts on.
                    File.WriteAllText(Path.Combine(content, "levels", "050-repeated.json"), level.ToJsonString());
                    break;
                }
            case "a level of 60,000 repeated triangles":
                {
                    // Under the bound on triangles, and played first: its setup is on the first frame's path.
                    var level = Level();
                    // Here the repeats are added to the level's own triangles, so those may number
                    // at most 5,536 for the total to stay within 65536.
                    var triangles = level["triangles"]!.AsArray();
                    for (var i = 0; i < 60_000; i++)
                    {
                        triangles.Add(0);
                        triangles.Add(1);
                        triangles.Add(2);
                    }
                    // The prefix 000 sorts ahead of 001-first-fold.json, which puts this level
                    // first.
                    File.WriteAllText(Path.Combine(content, "levels", "000-repeated.json"), level.ToJsonString());
                    break;
                }
            case "a level of 40,000 triangles heaped over one another":
                {
                    // Adds 40,000 triangles, few enough to pass the bound on their number,
                    // scattered at random over the same 3 by 2 area. They overlap heavily, and
                    // that is what the level has to be refused for.
                    var level = Level();
                    var (vertices, uv, triangles) = (level["vertices"]!.AsArray(), level["uv"]!.AsArray(), level["triangles"]!.AsArray());
                    for (var i = 0; i < 40_000; i++)
                    {
                        for (var k = 0; k < 3; k++)
                        {
                            var (x, y) = (Math.Round(random.NextDouble() * 3, 2), Math.Round(random.NextDouble() * 2, 2));
                            // The count is taken before the vertex is added, so it is that
                            // vertex's index: with 9 vertices present, the next triangle gets 9,
                            // 10 and 11. A uv entry follows for each vertex to keep the two arrays
                            // the same length.
                            triangles.Add(vertices.Count);
                            vertices.Add(new JsonArray(x, y));
                            uv.Add(new JsonArray(Math.Round(x / 3, 2), Math.Round(y / 3, 2)));
                        }
                    }
                    File.WriteAllText(Path.Combine(content, "levels", "050-heap.json"), level.ToJsonString());
                    break;
                }
            case "a level of 40,000 distinct triangles":
                // 142 x 142 squares of two triangles make 40,328, under the bound of 65536, and
                // they share 143 x 143 = 20,449 vertices without overlapping.
                File.WriteAllText(Path.Combine(content, "levels", "050-grid.json"), GridLevel(142).ToJsonString());
                break;
            default:
                // UnplayableLevel runs before anything is written, so an unknown damage text
                // throws and leaves no file.
                File.WriteAllText(Path.Combine(content, "levels", "050-bad.json"), UnplayableLevel(damage).ToJsonString());
                break;
        }
        return content;
    }

    // A square sheet of cells x cells squares, two triangles each, folded once down the middle.
    private static JsonObject GridLevel(int cells)
    {
        // Starting from a shipped level keeps the fields that are not replaced below.
        var level = Level();
        var (vertices, uv, triangles) = (new JsonArray(), new JsonArray(), new JsonArray());
        // The loops include the far edge, giving cells + 1 points in each row. They are stored row
        // by row, so the point at x, y has the index y * (cells + 1) + x.
        for (var y = 0; y <= cells; y++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices.Add(new JsonArray(4f * x / cells, 4f * y / cells));
                uv.Add(new JsonArray((float)x / cells, (float)y / cells));
            }
        }
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                // The index of the square's corner with the lowest x and y. With 142 cells and x =
                // y = 1 it is 144, and the two triangles are 144, 145, 288 and 144, 288, 287,
                // which share the diagonal and are wound the same way.
                var corner = (y * (cells + 1)) + x;
                foreach (var index in (int[])[corner, corner + 1, corner + cells + 2, corner, corner + cells + 2, corner + cells + 1])
                    triangles.Add(index);
            }
        }
        level["vertices"] = vertices;
        level["uv"] = uv;
        level["triangles"] = triangles;
        // Joins the middle points of the first and last rows: with 142 cells these are 71 and 142
        // x 143 + 71 = 20,377, at x = 2 on the sheet of 4 units. An even number of cells puts the
        // line exactly in the middle.
        level["allSplitLines"] = new JsonArray(new JsonObject { ["indexPoint1"] = cells / 2, ["indexPoint2"] = (cells * (cells + 1)) + (cells / 2) });
        level["conditionShowLine"] = new JsonArray();
        level["conditionSuccess"] = new JsonArray();
        level["sampleSuccessFoldSteps"] = new JsonArray(0);
        level["sampleTapPoints"] = new JsonArray();
        return level;
    }

    // The first shipped level, made unplayable in one way.
    private static JsonObject UnplayableLevel(string damage)
    {
        var level = Level();
        // The array is part of the level's JSON tree, so changes made through it show up in the
        // returned level.
        var lines = level["allSplitLines"]!.AsArray();
        switch (damage)
        {
            case "a level with no fold lines":
                lines.Clear();
                // The sample solution goes too, as its steps would point at lines that are no
                // longer there.
                level["sampleSuccessFoldSteps"] = new JsonArray();
                level["sampleTapPoints"] = new JsonArray();
                break;
            case "a level with a zero-length fold line":
                // Reading the number out as an int makes a new node; a JsonNode can have only one
                // parent, so assigning the existing node a second time would throw.
                lines[0]!["indexPoint2"] = lines[0]!["indexPoint1"]!.GetValue<int>();
                break;
            case "a level with a fold line twice":
                // The clone is needed because a node that already has a parent cannot be added
                // again.
                lines.Add(lines[0]!.DeepClone());
                break;
            case "a level with a fold line outside the sheet":
                {
                    var vertices = level["vertices"]!.AsArray();
                    // The new point lies far off the sheet. It gets a uv entry as well, so the
                    // arrays still match in length and the fold line that ends there is the thing
                    // to refuse.
                    vertices.Add(new JsonArray(500f, 500f));
                    level["uv"]!.AsArray().Add(new JsonArray(0.5f, 0.5f));
                    lines[0]!["indexPoint2"] = vertices.Count - 1;
                    break;
                }
            case "a level whose line shows only once it is folded":
                level["conditionShowLine"] = JsonNode.Parse("""[{"lineIndex":0,"requireFoldedLineIndex":[0]}]""");
                break;
            case "a level whose lines wait on one another":
                // A further line is added for the two conditions to form a ring: 0 waits for 1 and
                // 1 waits for 0. Neither waits on itself, so this is a different case from the one
                // above.
                lines.Add(JsonNode.Parse("""{"indexPoint1":0,"indexPoint2":8}"""));
                level["conditionShowLine"] = JsonNode.Parse("""[{"lineIndex":0,"requireFoldedLineIndex":[1]},{"lineIndex":1,"requireFoldedLineIndex":[0]}]""");
                break;
            case "a level with no sample solution":
                level["sampleSuccessFoldSteps"] = new JsonArray();
                level["sampleTapPoints"] = new JsonArray();
                break;
            case "a level on a sheet of 1e-40 units":
            case "a level on a sheet of 1e30 units":
                {
                    // Both scales leave finite floats that JSON can hold, but products of such
                    // coordinates do not survive: 1e30 squared overflows a float to infinity, and
                    // 1e-40, already below the smallest normal float, squared becomes zero.
                    var scale = damage.Contains("1e30", StringComparison.Ordinal) ? 1e30f : 1e-40f;
                    foreach (var vertex in level["vertices"]!.AsArray())
                    {
                        vertex![0] = vertex[0]!.GetValue<float>() * scale;
                        vertex[1] = vertex[1]!.GetValue<float>() * scale;
                    }
                    break;
                }
            default:
                // A damage text misspelt in the data ends here and fails its test, so no case can
                // pass over undamaged content by mistake.
                throw new ArgumentException("no such damage: " + damage, nameof(damage));
        }
        return level;
    }

    /// <summary>
    /// Parses the file anew on each call, so a caller may change the result freely.
    /// </summary>
    private static JsonObject Level() => JsonNode.Parse(File.ReadAllText(ShippedLevel()))!.AsObject();

    /// <summary>
    /// Ordinal order makes the choice the same on every machine and culture. The level comes from
    /// the shipped content, not from a damaged copy.
    /// </summary>
    private static string ShippedLevel()
        => Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).First();

    /// <summary>
    /// Builds the start of a PNG that claims the given size and has no picture data after it. Its
    /// 33 bytes are the signature (8), the IHDR chunk's length and type (4 each), its data (13) and
    /// its checksum (4), which stays zero.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        ((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R']).CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // A bit depth of 8 and colour type 6, which is red, green, blue and alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    private static byte[] RandomBytes(System.Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Plays headless until one level is won or 1200 frames have passed, with its saves in the
    /// scratch folder. The caller's arguments come after the fixed ones; without --content among
    /// them, the game uses the content it finds by itself.
    /// </summary>
    private AppProcess.Result Play(IEnumerable<string> args)
        => AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "1", "--frames", "1200", "--data-dir", Path.Combine(_root, "data"), .. args], window: false, _timeout);

    /// <summary>
    /// Copies the whole tree, calling itself for each folder. File.Copy does not overwrite, so the
    /// target must not hold the same files yet.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.GetDirectories(from))
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
    }

    /// <summary>
    /// Runs a helper command to its end and fails the test unless it exits with 0, so a failed
    /// rename cannot pass for damaged content. The output is not redirected, so there is no pipe to
    /// drain.
    /// </summary>
    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}

/// <summary>A theory that opens real windows: skipped where there is no X display (run the tests under xvfb-run), except in CI, where it fails.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The compiler fills in the two optional arguments where the attribute is used, and the base
    /// class gets them so that the theory is reported at its own place in the source.
    /// </summary>
    public WindowTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        // In CI Skip stays unset even without a display, so the theory runs there and the lack
        // shows as a failure.
        if (!Rendering.WindowFactAttribute.HasDisplay && !Rendering.WindowFactAttribute.InCi)
            Skip = "needs a display: run under xvfb-run -a";
    }
}
