using Crease.App.Tests.Reliability;
using GameComponents.Replay;

namespace Crease.App.Tests.GameUi;

/// <summary>A skipped level in the game's own scene: passed, but never listed as won until the player wins it.</summary>
public sealed class SkippedLevelInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-skipped-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_level_list_shows_a_skipped_level_as_skipped_until_a_replay_wins_it_and_over_the_next_launch()
    {
        using (var game = GameInProcess.Start(_directory))
        {
            game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
            // The skip as the rewarded ad's success grants it.
            game.Scene.Aids.Skip.AskSkip();
            game.Scene.Aids.Skip.ConfirmSkip();
            game.Until(() => game.Scene.Saved.LevelIndex.Value == 1 && game.PlayingPaper is not null, "the second level");
            game.Scene.Popups.GetShowingPopup.ToList().ForEach(p => p.Close());
            game.PlaySolution();
            game.Until(() => game.Scene.Saved.LevelIndex.Value == 2 && game.PlayingPaper is not null, "the third level", 900);

            Assert.Equal([(0, true), (1, false)], Tiles(game));

            // Replaying the skipped level and winning it makes it a won level.
            Tile(game, 0).Choose();
            game.Until(() => game.Scene.Aids.Replay.IsReplaying && game.PlayingPaper is not null, "the replay");
            game.PlaySolution();
            game.Until(() => !game.Scene.Aids.Replay.IsReplaying && game.PlayingPaper is not null, "the saved level again", 900);
            Assert.Equal([(0, false), (1, false)], Tiles(game));

            game.Scene.Aids.Skip.AskSkip();
            game.Scene.Aids.Skip.ConfirmSkip();
            game.Until(() => game.Scene.Saved.LevelIndex.Value == 3, "the fourth level");
            game.Host.Close();
        }

        using var again = GameInProcess.Start(_directory);
        again.Until(() => again.PlayingPaper is not null, "the saved level");
        Assert.Equal([(0, false), (1, false), (2, true)], Tiles(again));
    }

    /// <summary>The list's tiles, opened afresh: each level's index and whether it shows as skipped (its mark, and no picture).</summary>
    private static List<(int Index, bool Skipped)> Tiles(GameInProcess game)
    {
        var list = game.Scene.Aids.LevelList;
        list.Close();
        list.Open();
        game.Host.Step(1);
        var tiles = list.Items.Select(t => (t.LevelIndex, t.skippedMark!.ActiveSelf, t.picture!.Enabled)).ToList();
        list.Close();
        game.Host.Step(1);
        Assert.All(tiles, t => Assert.True(t.ActiveSelf != t.Enabled, $"tile {t.LevelIndex}: the skipped mark and the picture both {(t.Enabled ? "show" : "hide")}"));
        return [.. tiles.Select(t => (t.LevelIndex, t.ActiveSelf))];
    }

    private static LevelListItem Tile(GameInProcess game, int index)
    {
        var list = game.Scene.Aids.LevelList;
        list.Open();
        game.Host.Step(1);
        return list.Items.Single(t => t.LevelIndex == index);
    }
}
