/*
 * Tests the level designer's commands: starting a new level, charting the scores and drawing
 * previews. The constructor lays out folders and icons in a temporary root, the first two tests
 * add the level files they need, and Dispose removes it all. The preview test reads the
 * repository's own levels instead and only writes into the temporary root. The commands report
 * through their exit code, 0 for success, and the text writers passed in.
 */
using Crease.Content;
using Crease.Content.Levels;

namespace Crease.Game.Tests.Content;

public sealed class DesignerCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crease-designer-").FullName;

    /// <summary>
    /// With just three icons here, a test that uses up frog and lion leaves penguin as the only
    /// choice.
    /// </summary>
    public DesignerCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "levels", "src"));
        var icons = Directory.CreateDirectory(Path.Combine(_root, "content", "icons")).FullName;
        foreach (var icon in new[] { "frog.png", "lion.png", "penguin.png" })
            File.Copy(Path.Combine(ContentFixture.Paths.Icons, icon), Path.Combine(icons, icon));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_new_level_takes_the_next_number_and_an_unused_icon_and_builds_as_it_is()
    {
        // Numbers 1 and 7 are taken with a gap between them, so the next number must be 8, one
        // past the highest, and not 2.
        File.WriteAllText(Path.Combine(_root, "content", "levels", "src", "001-half.json"), ContentFixture.HalfFold);
        File.WriteAllText(Path.Combine(_root, "content", "levels", "src", "007-lion.json"), ContentFixture.HalfFold.Replace("frog", "lion", StringComparison.Ordinal));
        var output = new StringWriter();

        Assert.Equal(0, LevelStarter.Write(new ContentPaths(_root), "Paper Plane!", output, new StringWriter()));

        // The file name is the level's name in lower case, with a hyphen for the space and no
        // exclamation mark, while the description keeps the name as typed.
        var path = Path.Combine(_root, "content", "levels", "src", "008-paper-plane.json");
        Assert.Equal(path, output.ToString().Trim());
        var text = File.ReadAllText(path);
        var description = ContentFixture.Describe(text);
        Assert.Equal(("Paper Plane!", "penguin.png"), (description.Name, description.Icon));
        // Every field is explained, and the starter is a level the check lets through, order rule and all.
        Assert.True(text.Split('\n').Count(l => l.TrimStart().StartsWith("//", StringComparison.Ordinal)) >= 8, text);
        // levelIndex counts from 0, so file 008 has index 7.
        Assert.Empty(LevelCommands.BuildOne(ContentFixture.Paths, System.Text.Encoding.UTF8.GetBytes(text), "008-paper-plane.json", out _, levelIndex: 7));
    }

    [Fact]
    public void The_curve_charts_each_level_s_score_in_play_order_by_blocks_of_ten()
    {
        var half = LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold));
        // Lion is among the icons in the temporary root and butterfly is not.
        var stack = LevelCommands.ToStoredJson(ContentFixture.Build(FoldOrderTableTests.Stacked.Replace("butterfly", "lion", StringComparison.Ordinal)));
        for (var i = 1; i <= 11; i++)
            File.WriteAllText(Path.Combine(_root, "content", "levels", $"{i:000}-level.json"), i == 11 ? stack : half);
        var output = new StringWriter();

        Assert.Equal(0, LevelCommands.Curve(new ContentPaths(_root), output, new StringWriter()));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Eleven levels make two blocks: a heading and ten rows at indexes 0 to 10, then a heading
        // and one row at 11 and 12.
        Assert.Equal(13, lines.Length);
        Assert.StartsWith("---- levels 1-10 ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("---- levels 11-11 ", lines[11], StringComparison.Ordinal);
        Assert.Matches(@"^\s+1  Half\s+1\.0  #+$", lines[1]);
        Assert.Matches(@"^\s+11  Stack\s+6\.0  #{40}$", lines[12]);
        Assert.True(lines[1].Count(c => c == '#') < lines[12].Count(c => c == '#'));
    }

    [Fact]
    public void Preview_draws_every_shipped_level()
    {
        var folder = Path.Combine(_root, "preview");
        var output = new StringWriter();
        var errors = new StringWriter();

        // The empty list of names stands for all levels.
        var exit = LevelCommands.Preview(ContentFixture.Paths, folder, [], output, errors);

        Assert.True(exit == 0, errors.ToString());
        // Directory.GetFiles promises no order, so both sides are sorted; equality then means one
        // picture for each level and no stray files.
        Assert.Equal(
            Directory.GetFiles(ContentFixture.Paths.Levels, "*.json").Select(f => Path.ChangeExtension(Path.GetFileName(f), ".png")).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(errors.ToString());
    }
}
