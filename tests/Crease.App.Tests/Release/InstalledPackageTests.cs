/*
 * Checks the release from the player's side: the files and metadata in the Debian package, the
 * tarball's matching list of names, the folders for the other platforms, and runs of the installed
 * program. The BuiltRelease fixture builds and unpacks the release once for the class, and the
 * constructor fails a test with the script's own output when that went wrong. The tests share one
 * unpacked tree, so a test that starts the game takes a Snapshot before and after and compares
 * them. Saves and screenshots go to a home folder made for each test, which RunInstalled hands to
 * the game through its environment.
 */
using System.Buffers.Binary;
using System.Runtime.Versioning;

namespace Crease.App.Tests.Release;

/// <summary>The release a player installs: what the package holds, and the installed game started from its own files.</summary>
/// <remarks>Its window is on an X server of its own, so the release build (half a minute) starts with the run, beside the other tests.</remarks>
[SupportedOSPlatform("linux")]
public sealed class InstalledPackageTests : IClassFixture<BuiltRelease>, IDisposable
{
    /// <summary>
    /// Each size must have its own hicolor folder, and the picture in it must really be that size.
    /// </summary>
    private static readonly int[] _iconSizes = [16, 24, 32, 48, 64, 128, 256];
    private readonly BuiltRelease _release;
    /// <summary>
    /// xUnit makes a new instance for each test case, so no save carries over from one test to the
    /// next.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("crease-home-").FullName;

    public InstalledPackageTests(BuiltRelease release)
    {
        _release = release;
        // After a failed build the fixture leaves Version and InstallRoot empty; stopping here
        // keeps the tests from going on with paths that point nowhere useful.
        _release.RequireBuilt();
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The path must be relative: with a leading slash Path.Combine would drop the scratch root and
    /// look at the machine's own files.
    /// </summary>
    private string Installed(string path) => Path.Combine(_release.InstallRoot, path);

    [Fact]
    public void The_package_puts_crease_on_the_path_with_its_menu_entry_icons_and_licences()
    {
        Assert.Equal("crease", Field("Package"));
        Assert.Equal("amd64", Field("Architecture"));
        Assert.Equal(_release.Version, Field("Version"));

        var command = new FileInfo(Installed("usr/bin/crease"));
        // LinkTarget is the text of the link itself. Being relative, it leads from usr/bin to
        // usr/lib/crease/Crease inside the scratch root just as it does under the real root.
        Assert.Equal("../lib/crease/Crease", command.LinkTarget);
        var program = Installed("usr/lib/crease/Crease");
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.OtherExecute), "the installed program is not executable by every user");
        Assert.True(File.Exists(Installed("usr/lib/crease/content/settings.json")), "the content does not sit beside the program");

        var entry = Installed("usr/share/applications/crease.desktop");
        var validation = BuiltRelease.Run("desktop-file-validate", [entry], TimeSpan.FromSeconds(30));
        // The validator must also be silent, so a warning that leaves the exit code at 0 still
        // fails the test.
        Assert.True(validation.ExitCode == 0 && validation.Output.Trim().Length == 0, $"desktop-file-validate: {validation.Output}{validation.Error}");
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Exec=crease", lines);
        Assert.Contains("Icon=crease", lines);
        Assert.Contains(lines, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;", StringComparison.Ordinal));

        foreach (var size in _iconSizes)
        {
            var icon = Installed($"usr/share/icons/hicolor/{size}x{size}/apps/crease.png");
            Assert.True(File.Exists(icon), $"no {size}x{size} icon");
            // The size is read from the picture, so a wrong picture in the right folder is caught.
            Assert.Equal((size, size), PngSize(icon));
        }

        var doc = Installed("usr/share/doc/crease");
        var copyright = File.ReadAllText(Path.Combine(doc, "copyright"));
        foreach (var licence in new[] { "LICENSES.md", "MIT-pictures.txt", "OFL-fonts.txt", "MIT-dotnet.txt", "THIRD-PARTY-NOTICES-dotnet.txt" })
        {
            Assert.True(new FileInfo(Path.Combine(doc, licence)).Length > 0, $"{licence} is missing or empty");
            Assert.Contains(licence, copyright, StringComparison.Ordinal);
        }
        foreach (var library in new[] { "libraylib.so", "Raylib-cs.dll", "HdrHistogram.dll" })
            Assert.Contains(library, copyright, StringComparison.Ordinal);
    }

    [Fact]
    public void The_tarball_holds_the_same_tree_as_the_package()
    {
        // Both listings put five columns before the name (mode, owner, size, day, time), so the
        // name starts at column 5.
        var packageNames = Names(BuiltRelease.Run("dpkg-deb", ["-c", _release.DebianPackage], TimeSpan.FromMinutes(1)).Output, column: 5);
        var tarballNames = Names(BuiltRelease.Run("tar", ["-tvzf", _release.Tarball], TimeSpan.FromMinutes(1)).Output, column: 5);
        // Two listings that both failed would be empty and equal, so emptiness is ruled out first.
        Assert.NotEmpty(packageNames);
        Assert.Equal(packageNames, tarballNames);
    }

    [Theory]
    [InlineData("win-x64", "Crease.exe", "raylib.dll")]
    [InlineData("osx-arm64", "Crease", "libraylib.dylib")]
    public void The_other_platforms_get_a_folder_with_the_game_its_content_and_their_window_library(string platform, string program, string library)
    {
        var folder = Path.Combine(_release.Output, $"crease-{_release.Version}-{platform}");
        // Path.Exists accepts folders as well as files, which content/shaders needs.
        foreach (var file in new[] { program, "Crease.dll", library, "content/settings.json", "content/shaders", "content/levels/001-first-fold.json" })
            Assert.True(Path.Exists(Path.Combine(folder, file)), $"{platform}: no {file}");
        // Self-contained: the runtime travels with the game.
        Assert.NotEmpty(Directory.GetFiles(folder, "*coreclr*"));
    }

    [Fact]
    public void The_installed_game_runs_headless_from_a_read_only_folder_and_keeps_its_data_in_the_players_folder()
    {
        var before = Snapshot();
        var result = RunInstalled(["--headless", "--frames", "120"], display: null);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.True(File.Exists(Path.Combine(_home, ".local/share/crease/save.dat")), "the save file is not in the player's data folder");
        // A snapshot holds sizes and change times, so a file rewritten at the same length shows
        // up, and so does a file added to a folder.
        Assert.Equal(before, Snapshot());
    }

    [Rendering.WindowFact]
    public void The_installed_game_opens_its_window_draws_and_wins_the_first_level()
    {
        var shot = Path.Combine(_home, "shot.png");
        var before = Snapshot();
        using var display = GameWindow.PrivateDisplay.Start();

        var drawn = RunInstalled(["--frames", "60", "--screenshot", shot], display);
        Assert.True(drawn.ExitCode == 0, drawn.Error);
        Assert.Equal((540, 960), PngSize(shot));
        // This second run uses the same home as the screenshot run before it.
        var played = RunInstalled(["--autoplay", "--autoplay-levels", "1"], display);
        Assert.True(played.ExitCode == 0, played.Error);
        Assert.Contains("Autoplay won 'First Fold'", played.Output, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>Starts the installed <c>crease</c> as a player's desktop does: by its name on the PATH, with a home of its own.</summary>
    private ProcessResult RunInstalled(string[] args, GameWindow.PrivateDisplay? display)
    {
        // A null value removes the variable, so the tester's own settings do not reach the game.
        // The installed usr/bin comes first in PATH, ahead of any other crease on the machine.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = _home,
            ["XDG_DATA_HOME"] = null,
            ["CREASE_DATA_DIR"] = null,
            ["CREASE_DEVELOPMENT"] = null,
            ["PATH"] = $"{Installed("usr/bin")}:{Environment.GetEnvironmentVariable("PATH")}",
        };
        // BuiltRelease.Run applies these entries after PrivateDisplay.Apply, so the removal of
        // DISPLAY holds whatever was set before.
        if (display is null)
            environment["DISPLAY"] = null;
        else
            Rendering.WindowFactAttribute.RequireDisplay();
        // env looks crease up on the PATH given here, not on the test's own.
        return BuiltRelease.Run("env", ["crease", .. args], TimeSpan.FromMinutes(3), environment);
    }

    /// <summary>Every file and folder the package installed, with its size and time of change.</summary>
    private string[] Snapshot()
        => [.. Directory.EnumerateFileSystemEntries(Installed("usr"), "*", SearchOption.AllDirectories)
            .Select(path => new FileInfo(path))
            .Select(info => $"{Path.GetRelativePath(_release.InstallRoot, info.FullName)} {(info.Attributes.HasFlag(FileAttributes.Directory) ? -1 : info.Length)} {info.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal)];

    private string Field(string name)
        => BuiltRelease.Run("dpkg-deb", ["-f", _release.DebianPackage, name], TimeSpan.FromSeconds(30)).Output.Trim();

    /// <summary>The paths of a tar listing (tar -tv form), without the leading "./" and the trailing "/", in order.</summary>
    private static string[] Names(string listing, int column)
        => [.. listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(parts => string.Join(' ', parts.Skip(column)).Split(" -> ")[0])
            .Select(name => name.TrimStart('.').Trim('/'))
            .Where(name => name.Length > 0)
            .Order(StringComparer.Ordinal)];

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, 4 bytes
        // each, so the width is at 16 and the height at 20, both big-endian. A file under 24 bytes
        // throws here and fails the test.
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
