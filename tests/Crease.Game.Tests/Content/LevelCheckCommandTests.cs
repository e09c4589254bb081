using Crease.Content;
using Crease.Content.Levels;

namespace Crease.Game.Tests.Content;

public sealed class LevelCheckCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crease-content-").FullName;

    public LevelCheckCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "levels"));
        var icons = Directory.CreateDirectory(Path.Combine(_root, "content", "icons")).FullName;
        foreach (var icon in new[] { "frog.png", "lion.png" })
            File.Copy(Path.Combine(ContentFixture.Paths.Icons, icon), Path.Combine(icons, icon));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_damaged_file_is_reported_and_skipped_and_the_other_levels_are_still_checked()
    {
        var good = LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold));
        Write("001-good.json", good);
        Write("002-damaged.json", good[..(good.Length / 2)]);
        Write("003-straddles.json", good.Replace("\"indexPoint2\": 1", "\"indexPoint2\": 4", StringComparison.Ordinal));
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = LevelCommands.Check(new ContentPaths(_root), output, errors);

        Assert.Equal(1, exit);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("002-damaged.json: not a level file", StringComparison.Ordinal) && l.EndsWith("(skipped)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("003-straddles.json (Half): ", StringComparison.Ordinal) && l.Contains("runs through triangle", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("001-good.json", StringComparison.Ordinal));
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

        var exit = LevelCommands.Check(new ContentPaths(_root), new StringWriter(), errors, new RefusingPlayLoop());

        Assert.Equal(1, exit);
        Assert.Contains("001-good.json (Half): the play loop never raised the win", errors.ToString(), StringComparison.Ordinal);
    }

    private sealed class RefusingPlayLoop : ILevelPlayCheck
    {
        public IEnumerable<string> Play(GameComponents.LevelView.LevelFile level) => ["the play loop never raised the win"];
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_root, "content", "levels", name), text);
}
