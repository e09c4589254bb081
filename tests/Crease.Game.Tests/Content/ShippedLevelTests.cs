/*
 * Checks the level files that ship with the game, both as a set and one at a time. One fact loads
 * the whole folder and compares it with the icons and the level sources. The theory in the
 * abstract base class runs the fold-order proof on a single file per case; the nested classes
 * inherit it, and the shard attribute on each decides which files its cases get.
 */
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace Crease.Game.Tests.Content;

public sealed class ShippedLevelTests
{
    [Fact]
    public void At_least_thirty_levels_ship_each_with_its_own_icon_and_the_first_is_a_single_fold()
    {
        // The folder listing comes in no promised order, so the ordinal sort is what makes
        // levels[0] the same level on each machine.
        var files = Directory.GetFiles(ContentFixture.Paths.Levels, "*.json").Order(StringComparer.Ordinal).ToList();
        var levels = files.Select(f => LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)).ToList();

        Assert.True(levels.Count >= 30, $"{levels.Count} levels ship");
        Assert.All(levels, Assert.NotNull);
        Assert.Equal(levels.Count, levels.Select(l => l!.Icon).Distinct().Count());
        Assert.All(levels, l => Assert.True(File.Exists(Path.Combine(ContentFixture.Paths.Icons, l!.Icon)), l!.Icon));
        Assert.Single(levels[0]!.AllSplitLines);
        Assert.Equal(files.Select(Path.GetFileName),
            Directory.GetFiles(ContentFixture.Paths.LevelSources, "*.json").Order(StringComparer.Ordinal).Select(Path.GetFileName));
    }
}

/// <summary>No fold order tears a shipped level, proven over every order a player can tap; split in four, see <see cref="LevelShardAttribute"/>.</summary>
public abstract class ShippedLevelOrderTests
{
    /// <summary>
    /// Has to match the nested classes, whose indexes run from 0 to Shards - 1: file number i goes
    /// to index i % 4, so file 6 runs in Third. Raising it without adding a class would leave files
    /// unproven.
    /// </summary>
    public const int Shards = 4;

    [Theory]
    [ShippedLevelFiles]
    public void No_order_a_player_can_tap_tears_a_shipped_level(string file)
    {
        var level = LevelFile.Load(file, File.ReadAllBytes(Path.Combine(ContentFixture.Paths.Levels, file)), out var fault);
        Assert.True(level is not null, fault);

        var proof = OrderProof.Run(level, icon: null);

        // Comes before the check of Tear: a search that stopped at its bound could report no tear
        // without having tried all orders.
        Assert.False(proof.BoundHit);
        Assert.True(proof.Tear is null, $"the fold order [{string.Join(", ", proof.Tear ?? [])}] tears {file}");
    }

    [LevelShard(0, Shards)]
    public sealed class First : ShippedLevelOrderTests;

    [LevelShard(1, Shards)]
    public sealed class Second : ShippedLevelOrderTests;

    [LevelShard(2, Shards)]
    public sealed class Third : ShippedLevelOrderTests;

    [LevelShard(3, Shards)]
    public sealed class Fourth : ShippedLevelOrderTests;
}
