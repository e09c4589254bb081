/*
 * Checks what MadeLevels keeps from one launch of the game to the next. Each HeadlessHost stands
 * for one launch, and hosts opened one after another on the same data directory see each other's
 * files. Launch creates the component inside the open host, and the tests then compare what it
 * reports or what lies on disk.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.LevelEditor;

namespace Crease.Game.Tests.LevelEditor;

public sealed class MadeLevelsTests : IDisposable
{
    /// <summary>
    /// Each test gets a directory of its own, since xUnit creates a new instance of the class for
    /// each test; Dispose removes it.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-made-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Without a suffix this is the main file; the suffixes lead to its checksum and its last good
    /// copy. The name hides System.IO.File, which is why that is written out in full.
    /// </summary>
    private string File(string suffix = "") => Path.Combine(_directory, "made-levels.json" + suffix);

    private static MadeLevels Launch() => new SceneObject("Made Levels").AddComponent<MadeLevels>();

    [Fact]
    public void Kept_levels_and_their_best_times_come_back_in_the_next_launch_and_a_code_is_kept_once()
    {
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory }))
        {
            var made = Launch();
            made.Keep("AAAA", MadeLevelOrigin.Made, "anchor.png");
            made.Keep("BBBB", MadeLevelOrigin.Opened, "cat-face.png");
            // The second Keep of AAAA, with another origin, must change nothing: the code stays
            // under Made and doesn't appear under Opened.
            made.Keep("AAAA", MadeLevelOrigin.Opened, "anchor.png");
            // 42.26 comes back as 42.3, and the slower 50 must not replace it.
            made.RecordWin("BBBB", 42.26);
            made.RecordWin("BBBB", 50);
        }
        Assert.True(System.IO.File.Exists(File(DataFiles.ChecksumSuffix)));
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory }))
        {
            var made = Launch();
            Assert.Equal(["AAAA"], made.Of(MadeLevelOrigin.Made).Select(l => l.Code));
            var opened = Assert.Single(made.Of(MadeLevelOrigin.Opened));
            Assert.Equal(("BBBB", "cat-face.png", 42.3), (opened.Code, opened.Icon, opened.BestSeconds!.Value));
        }
    }

    [Fact]
    public void A_damaged_file_gives_way_to_its_last_good_copy_which_it_never_pushes_out()
    {
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory }))
        {
            var made = Launch();
            made.Keep("AAAA", MadeLevelOrigin.Made, "anchor.png");
            made.Keep("BBBB", MadeLevelOrigin.Made, "anchor.png");
        }
        // One changed byte: the content no longer matches its checksum.
        var bytes = System.IO.File.ReadAllBytes(File());
        bytes[^3] ^= 0x01;
        System.IO.File.WriteAllBytes(File(), bytes);

        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory }))
        {
            var made = Launch();
            // The last good copy dates from before BBBB was kept, so only AAAA comes back.
            Assert.Equal(["AAAA"], made.Of(MadeLevelOrigin.Made).Select(l => l.Code));
            made.Keep("CCCC", MadeLevelOrigin.Made, "anchor.png");
        }
        // Saving CCCC must not move the damaged main file into the last good copy's place. BBBB
        // stands only in the damaged file, so finding it there would show that it had.
        Assert.DoesNotContain("BBBB", System.IO.File.ReadAllText(File(DataFiles.LastGoodSuffix)), StringComparison.Ordinal);
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory }))
            Assert.Equal(["AAAA", "CCCC"], Launch().Of(MadeLevelOrigin.Made).Select(l => l.Code));
    }

    [Fact]
    public void Entries_that_are_not_codes_of_a_bounded_length_are_left_out()
    {
        // Four entries: a good one, one a character too long, an empty code and a null. The file
        // has no checksum beside it and must still be read.
        System.IO.File.WriteAllText(File(), $$"""{"levels":[{"code":"AAAA","origin":"Made","icon":"a.png"},{"code":"{{new string('A', LevelCode.MaxCodeLength + 1)}}","origin":"Made","icon":"a.png"},{"code":"","origin":"Opened","icon":"a.png"},null]}""");
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        var made = Launch();
        Assert.Equal(["AAAA"], made.Of(MadeLevelOrigin.Made).Select(l => l.Code));
        Assert.Empty(made.Of(MadeLevelOrigin.Opened));
    }
}
