/*
 * Checks the stored small icons in two ways. The first class compares their bytes with each PNG
 * shrunk in memory, and checks that Decode refuses bytes that hold no whole copy. The second runs
 * LevelChecker.Inspect on each shipped level twice, once with the full icon and once with the
 * small one, and expects both runs to agree. Its theory sits in an abstract base that four nested
 * classes inherit, one for each shard of the levels.
 */
using Crease.Content.Icons;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace Crease.Game.Tests.Content;

/// <summary>The small icon copies the game makes its levels with: they match the PNGs and judge levels as the PNGs do.</summary>
public sealed class IconSmallCopyTests
{
    [Fact]
    public void Every_icon_png_ships_a_small_copy_that_is_the_png_shrunk_and_reads_back_whole()
    {
        var pngs = Directory.GetFiles(ContentFixture.Paths.Icons, "*.png").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(pngs);
        foreach (var png in pngs)
        {
            var stored = Path.ChangeExtension(png, IconPixels.FileEnding);
            Assert.True(File.Exists(stored), $"{Path.GetFileName(stored)} is missing: run `icons small`");
            var read = IconPixels.Decode(File.ReadAllBytes(stored), out var fault);
            Assert.True(read is not null, fault);
            var expected = IconPng.ReadPixels(File.ReadAllBytes(png))!.Shrink(IconPixels.ShippedSide);
            // Only the width is asserted by itself; a wrong height would give a different number
            // of bytes and fail the comparison below.
            Assert.Equal(IconPixels.ShippedSide, read.Width);
            Assert.True(expected.Rgba.SequenceEqual(read.Rgba), $"{Path.GetFileName(stored)} is not {Path.GetFileName(png)} shrunk: run `icons small`");
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void Bytes_that_hold_no_small_copy_are_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(IconPixels.Decode(bytes, out var fault));
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void A_small_copy_cut_short_is_refused()
    {
        var whole = IconPixels.FromRgba(8, 8, [.. Enumerable.Range(0, 256).Select(i => (byte)(i * 37 % 251))])!.Encode();

        Assert.Equal(8, IconPixels.Decode(whole, out _)!.Height);
        Assert.Null(IconPixels.Decode(whole[..(whole.Length / 2)], out var fault));
        Assert.NotNull(fault);
    }
}

/// <summary>Each shipped level gets the same verdict from its icon's small copy as from its PNG; split in four, see <see cref="LevelShardAttribute"/>.</summary>
public abstract class IconSmallCopyLevelTests
{
    /// <summary>
    /// The nested classes carry the indexes 0 to 3, so a change here needs a matching class for
    /// each index.
    /// </summary>
    public const int Shards = 4;

    [Theory]
    [ShippedLevelFiles]
    public void A_shipped_level_gets_the_same_verdict_and_orders_from_its_icons_small_copy_as_from_its_png(string file)
    {
        var level = LevelFile.Load(file, File.ReadAllBytes(Path.Combine(ContentFixture.Paths.Levels, file)), out var loadFault)!;
        Assert.True(level is not null, loadFault);
        // The level names its PNG; swapping the ending gives the small copy in the same icon
        // folder.
        var small = IconPixels.Decode(File.ReadAllBytes(Path.ChangeExtension(Path.Combine(ContentFixture.Paths.Icons, level.Icon), IconPixels.FileEnding)), out _)!.ToPicture();

        var (fullFaults, fullProof) = LevelChecker.Inspect(level, ContentFixture.Icon(level.Icon));
        var (smallFaults, smallProof) = LevelChecker.Inspect(level, small);

        // The faults have to be the same, not absent. A level without a proof still fails, because
        // the proofs are read below.
        Assert.Equal(fullFaults, smallFaults);
        Assert.Equal(fullProof!.RejectedWithWrongPicture, smallProof!.RejectedWithWrongPicture);
        Assert.Equal(fullProof.Accepted, smallProof.Accepted);
        // Only whether an example exists is compared, so the two runs may name different orders.
        Assert.Equal(fullProof.WrongOrderExample is null, smallProof.WrongOrderExample is null);
    }

    /// <summary>
    /// The shards add no code: xUnit does not run the abstract base, but runs the inherited theory
    /// once in each sealed class.
    /// </summary>
    [LevelShard(0, Shards)]
    public sealed class First : IconSmallCopyLevelTests;

    [LevelShard(1, Shards)]
    public sealed class Second : IconSmallCopyLevelTests;

    [LevelShard(2, Shards)]
    public sealed class Third : IconSmallCopyLevelTests;

    [LevelShard(3, Shards)]
    public sealed class Fourth : IconSmallCopyLevelTests;
}
