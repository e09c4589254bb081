/*
 * Feeds JSON theme descriptions to ThemeLibrary.Load and checks the themes it returns together
 * with the messages it logs. Each test opens a ThemeRig first, because the rig attaches the
 * in-memory log that the checks read. Load gets its pictures through a delegate from file name to
 * texture, so two tests can use FromNames and stay off the disk, while the last one reads the
 * shipped description and its PNG files.
 */
using Crease.Content.Themes;
using Crease.Engine;
using Crease.Game.Tests.Content;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

public sealed class ThemeLibraryTests
{
    private static string ThemesFolder => Path.Combine(ContentFixture.Paths.Root, "content", "themes");

    /// <summary>
    /// Records the name before answering, so a test can see which files were requested even when
    /// the answer is null. The texture bears its file name, which lets the checks tell front, back
    /// and background apart.
    /// </summary>
    private static Texture2D? FromNames(string fileName, List<string> asked)
    {
        asked.Add(fileName);
        return fileName.Contains("missing", StringComparison.Ordinal) ? null : Texture2D.Solid(fileName, Color.White, size: 8);
    }

    [Fact]
    public void A_description_makes_themes_in_its_order_with_their_pictures_and_a_background_template()
    {
        using var rig = new ThemeRig();
        var templates = new SceneObject("Templates");
        // Background templates are parented here, and an inactive parent keeps them inactive in
        // the hierarchy.
        templates.SetActive(false);
        var asked = new List<string>();
        const string json = """
            { "themes": [
              { "id": "paper", "levelRequire": 0, "preOwned": true,
                "files": { "front": "paper-front.png", "back": "paper-back.png", "background": "paper-background.png", "avatar": "paper-avatar.png" } },
              { "id": "night", "levelRequire": 12,
                "files": { "front": "night-front.png", "back": "night-back.png" } }
            ] }
            """;

        var themes = ThemeLibrary.Load(json, name => FromNames(name, asked), null, templates.Transform);

        Assert.Equal(["paper", "night"], themes.Select(t => t.Id));
        Assert.Equal([true, false], themes.Select(t => t.PreOwned));
        Assert.Equal([0, 12], themes.Select(t => t.LevelRequire));
        Assert.Equal("paper-front.png", themes[0].FrontTexture?.Name);
        Assert.Equal("paper-back.png", themes[0].BackTexture?.Name);
        Assert.Equal("paper-avatar.png", themes[0].Avatar?.Texture.Name);
        Assert.Equal("paper-background.png", themes[0].BackgroundView?.backgroundTexture?.Name);
        Assert.Same(templates.Transform, themes[0].BackgroundView!.Transform.Parent);
        Assert.Null(themes[1].Avatar);
        Assert.Null(themes[1].BackgroundView);
        // The whole description costs exactly two warnings and no error: "night" names neither
        // background nor avatar and still loads, with both left null.
        Assert.Equal(2, rig.Logs.Count(LogLevel.Warning));
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("""{ "id": "", "files": { "front": "f.png", "back": "b.png" } }""", "no id")]
    [InlineData("""{ "id": "paper", "files": { "front": "f.png", "back": "b.png" } }""", "repeated id")]
    [InlineData("""{ "id": "up", "files": { "front": "../f.png", "back": "b.png" } }""", "not a plain file name")]
    [InlineData("""{ "id": "sub", "files": { "front": "f.png", "back": "dir/b.png" } }""", "not a plain file name")]
    [InlineData("""{ "id": "gone", "files": { "front": "missing.png", "back": "b.png" } }""", "cannot be loaded")]
    [InlineData("""{ "id": "half", "files": { "front": "f.png" } }""", "lacks a paper texture")]
    public void A_faulty_entry_is_left_out_with_an_error_and_the_others_load(string entry, string error)
    {
        using var rig = new ThemeRig();
        var asked = new List<string>();
        // The good "paper" entry comes first, so the case that also uses the id "paper" is the
        // repeat and the one to be dropped. With $$ single braces are plain JSON and only
        // {{entry}} is filled in.
        var json = $$"""{ "themes": [ { "id": "paper", "preOwned": true, "files": { "front": "f.png", "back": "b.png" } }, {{entry}} ] }""";

        var themes = ThemeLibrary.Load(json, name => FromNames(name, asked), null, null);

        Assert.Equal(["paper"], themes.Select(t => t.Id));
        Assert.Contains(rig.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
        // A name with a folder in it, such as "../f.png" or "dir/b.png", must be turned down
        // before the delegate is called, not after a failed load.
        Assert.DoesNotContain(asked, name => name.Contains('/', StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("""{ "themes": [] }""")]
    public void A_description_without_usable_themes_gives_none_and_says_so(string json)
    {
        // Malformed text, empty text and a valid but empty list all end the same way: an empty
        // result and at least one logged error, with no exception reaching the caller.
        using var rig = new ThemeRig();
        Assert.Empty(ThemeLibrary.Load(json, _ => null, null, null));
        Assert.True(rig.Logs.Count(LogLevel.Error) >= 1);
    }

    [Fact]
    public void The_shipped_themes_load_whole_the_first_owned_and_the_others_unlocking_along_the_levels()
    {
        using var rig = new ThemeRig();
        var json = File.ReadAllText(Path.Combine(ThemesFolder, ThemeCommands.DescriptionFile));

        var themes = ThemeLibrary.Load(json, name => Texture2D.FromPng(Path.Combine(ThemesFolder, name)), null, null);

        Assert.True(themes.Length >= 8, $"{themes.Length} themes");
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error) + rig.Logs.Count(LogLevel.Warning));
        Assert.True(themes[0].PreOwned);
        Assert.All(themes.Skip(1), t => Assert.False(t.PreOwned));
        var required = themes.Skip(1).Select(t => t.LevelRequire).ToList();
        // Equality with the sorted copy proves ascending order and equality with the distinct copy
        // proves there are no repeats, so together the levels rise strictly: 3, 5, 5 would pass
        // here and fail on the next line.
        Assert.Equal(required.Order(), required);
        Assert.Equal(required.Distinct(), required);
        Assert.All(required, r => Assert.InRange(r, 1, 29));
        Assert.All(themes, t =>
        {
            Assert.Equal(t.FrontTexture!.Width, t.FrontTexture.Height);
            Assert.Equal(t.BackTexture!.Width, t.FrontTexture.Width);
            Assert.NotNull(t.Avatar);
            // The expected aspect is 0.5625, compared after rounding to three decimals, so small
            // pixel differences in a portrait picture are tolerated.
            Assert.Equal(9f / 16f, t.BackgroundView!.backgroundTexture!.Aspect, 3);
        });
        // The description and ThemeCatalog must list the same ids in the same order; a theme added
        // to or moved in only one of them fails here.
        Assert.Equal(ThemeCatalog.All.Select(l => l.Id), themes.Select(t => t.Id));
    }
}
