/*
 * Runs the level check command on a temporary content folder and reads its exit code, its output
 * and its error lines. The constructor creates the folder and copies in a few icons, each test
 * writes its level files there, and Dispose deletes it all. File names matter because they set a
 * level's place in the play order, and from the sixth place on a level has to reject some complete
 * fold order. One test puts the same demand to LevelCommands.BuildOne, which takes the place as an
 * index.
 */
using Crease.Content;
using Crease.Content.Levels;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

public sealed class LevelCheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never see each other's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("crease-content-").FullName;

    public LevelCheckCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "levels"));
        var icons = Directory.CreateDirectory(Path.Combine(_root, "content", "icons")).FullName;
        // A test level that uses an icon outside this list has no picture in the temporary folder.
        foreach (var icon in new[] { "frog.png", "lion.png", "penguin.png", "butterfly.png", "tropical-fish.png" })
            File.Copy(Path.Combine(ContentFixture.Paths.Icons, icon), Path.Combine(icons, icon));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_damaged_file_is_reported_and_skipped_and_the_other_levels_are_still_checked()
    {
        var good = LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold));
        Write("001-good.json", good);
        // Half of the JSON text cannot be parsed, so this file is skipped before any geometry is
        // looked at.
        Write("002-damaged.json", good[..(good.Length / 2)]);
        // Still valid JSON that loads, but the fold line now ends at vertex 4 instead of 1 and no
        // longer follows the triangle edges.
        Write("003-straddles.json", good.Replace("\"indexPoint2\": 1", "\"indexPoint2\": 4", StringComparison.Ordinal));
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = LevelCommands.Check(new ContentPaths(_root), output, errors);

        Assert.Equal(1, exit);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("002-damaged.json: not a level file", StringComparison.Ordinal) && l.EndsWith("(skipped)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("003-straddles.json (Half): ", StringComparison.Ordinal) && l.Contains("runs through triangle", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("001-good.json", StringComparison.Ordinal));
        // The skipped file counts towards the total of 3.
        Assert.Contains("1 of 3 levels pass the check", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_levels_pass_and_the_command_exits_zero()
    {
        Write("001-good.json", LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold)));

        Assert.Equal(0, LevelCommands.Check(new ContentPaths(_root), new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void A_fault_from_the_play_loop_fails_the_level_it_names()
    {
        Write("001-good.json", LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold)));
        var errors = new StringWriter();

        // The same level passes in the test above, so the failure here can only come from the play
        // check handed in.
        var exit = LevelCommands.Check(new ContentPaths(_root), new StringWriter(), errors, new RefusingPlayLoop());

        Assert.Equal(1, exit);
        Assert.Contains("001-good.json (Half): the play loop never raised the win", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows use the same level at places 5 and 6, which pins down where the demand
    /// begins.
    /// </summary>
    public static TheoryData<string, string, int, string?> OrderLessons => new()
    {
        // name, description, place in the play order (from 1), what the fault says (nothing: the level passes)
        { "every order wins, fifth", FoldOrderTableTests.Commuting, 5, null },
        { "every order wins, sixth", FoldOrderTableTests.Commuting, 6, "(all 2 complete fold orders a player can tap are accepted)" },
        { "only a dead end rejects", FoldOrderTableTests.DeadEnd, 6, "(the only complete fold order a player can tap is accepted; the dead end does not count" },
        { "the flap folded last lies on top, but by one rule only", FoldOrderTableTests.Stacked, 6, "it has one rule of order" },
    };

    [Theory]
    [MemberData(nameof(OrderLessons))]
    public void From_the_sixth_level_on_some_complete_order_must_be_rejected_with_a_wrong_picture(string name, string description, int place, string? expected)
    {
        // The fillers take the places before the tried level. The "00" prefix sorts correctly only
        // up to place 9.
        for (var i = 1; i < place; i++)
            Write($"00{i}-half.json", Filler(i));
        var level = ContentFixture.Build(description);
        Write($"00{place}-tried.json", LevelCommands.ToStoredJson(level));
        var errors = new StringWriter();

        var exit = LevelCommands.Check(new ContentPaths(_root), new StringWriter(), errors);

        if (expected is null)
        {
            Assert.True(exit == 0, $"{name}: {errors}");
            return;
        }
        Assert.Equal(1, exit);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Every error line has to name the tried level, so the fillers must pass without a fault
        // of their own.
        Assert.All(lines, l => Assert.StartsWith($"00{place}-tried.json ({level.Name}): ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_refuses_a_level_from_the_sixth_on_whose_order_never_shows()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(FoldOrderTableTests.DeadEnd);

        // levelIndex counts from 0: index 4 is the fifth level, which may go without a rejected
        // order, and index 5 is reported as "level 6".
        Assert.Empty(LevelCommands.BuildOne(ContentFixture.Paths, bytes, "x.json", out _, levelIndex: 4));
        var problems = LevelCommands.BuildOne(ContentFixture.Paths, bytes, "x.json", out var level, levelIndex: 5);

        Assert.Null(level);
        Assert.Contains(problems, p => p.StartsWith("level 6: no complete fold order is rejected", StringComparison.Ordinal));
    }

    private sealed class RefusingPlayLoop : ILevelPlayCheck
    {
        public IEnumerable<string> Play(GameComponents.LevelView.LevelFile level) => ["the play loop never raised the win"];
    }

    /// <summary>A sheet folded once, a little narrower for each <paramref name="i"/>, so that no filler copies another.</summary>
    private static string Filler(int i)
    {
        // For i = 1 the width is 4, as in HalfFold itself, and for i = 5 it is 3.2. The invariant
        // culture keeps the decimal point; a decimal comma would split the number into two JSON
        // values.
        var width = (4.2 - (0.2 * i)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold.Replace("[4, 0], [4, 2]", $"[{width}, 0], [{width}, 2]", StringComparison.Ordinal)));
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_root, "content", "levels", name), text);
}
