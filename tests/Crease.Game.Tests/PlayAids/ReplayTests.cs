/*
 * Tests replaying levels already won, and the popup that lists them, against a rig with three
 * two-line levels. Each test sets the saved index before starting the rig, then replays, folds by
 * tapping and steps the host so that the change of level can take effect. The replay and win
 * events append to one shared list, so a test can check both which events came and in what order.
 * The saved index must come through every replay unchanged.
 */
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.Replay;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.PlayAids;

public sealed class ReplayTests : IDisposable
{
    private readonly AidsRig _rig = new(Levels.TwoLines(), Levels.TwoLines(), Levels.TwoLines());
    private readonly LevelReplay _replay;
    private readonly List<string> _heard = [];

    public ReplayTests()
    {
        _replay = new SceneObject("Replay").AddComponent<LevelReplay>(r =>
        {
            r.levelGenerator = _rig.Generator;
            r.levelIndex = _rig.LevelIndex;
            r.levelStore = new InterfaceObject<ILevelStore>(_rig.Store);
            r.onReplayStarted.AddListener(i => _heard.Add($"replay {i}"));
            r.onReplayWon.AddListener(i => _heard.Add($"replay won {i}"));
            r.onReplayEnded.AddListener(() => _heard.Add("replay ended"));
        });
        // An ordinary win moves the generator on to the next level, which is what raises the saved
        // index. A replayed win must not reach this channel, or the progress would move as well.
        _rig.Channel.onGameWin.Bind(_rig.Generator, static (g, _) => g.NextLevel());
        _rig.Channel.onGameWin.AddListener(i => _heard.Add($"game win {i}"));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Folds the two lines in their order and waits for the win sequence to report.</summary>
    private void Win()
    {
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);
        _rig.Host.StepSeconds(3.6);
    }

    [Fact]
    public void A_replayed_win_leaves_the_saved_index_alone_and_brings_the_saved_level_back()
    {
        _rig.LevelIndex.Value = 2;
        _rig.Started();
        Assert.Equal("Level 2", _rig.CurrentName);

        Assert.True(_replay.Replay(0));
        _rig.Host.Step();
        Assert.Equal("Level 0", _rig.CurrentName);
        Assert.True(_replay.IsReplaying);
        Win();

        // The index is still 2 and no "game win" entry is in the list, so the replay's win went
        // only to the replay's own events.
        Assert.Equal(2, _rig.LevelIndex.Value);
        Assert.Equal("Level 2", _rig.CurrentName);
        Assert.False(_replay.IsReplaying);
        Assert.True(_rig.Paper.IsPlaying);
        Assert.Empty(_rig.Paper.FoldedLines);
        Assert.Equal(["replay 0", "replay won 0", "replay ended"], _heard);

        Win(); // the saved level's own win still moves on
        Assert.Equal(3, _rig.LevelIndex.Value);
        Assert.Equal(["replay 0", "replay won 0", "replay ended", "game win 2"], _heard);
    }

    /// <summary>
    /// The won count is the smaller of the saved index and the number of levels: index 2 gives 2,
    /// index 10 gives 3. Levels count from 0, so the count itself is the first index that Replay
    /// must refuse.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 3)] // past the last level the store repeats its levels: each is listed once
    public void Only_the_levels_before_the_saved_index_can_be_replayed(int saved, int won)
    {
        _rig.LevelIndex.Value = saved;
        _rig.Started();

        Assert.Equal(won, _replay.WonLevelCount);
        Assert.False(_replay.Replay(won));
        Assert.False(_replay.Replay(-1));
        Assert.False(_replay.IsReplaying);
        Assert.Equal(saved, _rig.LevelIndex.Value);
    }

    [Fact]
    public void Leaving_a_replay_half_done_returns_to_the_saved_level_as_it_began()
    {
        _rig.LevelIndex.Value = 1;
        _rig.Started();
        // A fold is made in the saved level and another in the replay, so the empty fold list at
        // the end proves that neither is carried over.
        _rig.TapAndSettle(0.8f, 0);
        _replay.Replay(0);
        _rig.Host.Step();
        _rig.TapAndSettle(0.8f, 0);

        _replay.ReturnToSavedLevel();
        _rig.Host.Step();

        Assert.Equal("Level 1", _rig.CurrentName);
        Assert.Empty(_rig.Paper.FoldedLines);
        Assert.Equal(1, _rig.LevelIndex.Value);
    }

    [Fact]
    public void The_level_list_shows_a_numbered_tile_per_won_level_and_a_tile_replays_its_level()
    {
        _rig.LevelIndex.Value = 2;
        _rig.Started();
        var popupObject = new SceneObject("Level List", new RectTransform());
        var content = RectTransform.NewObject("Content", popupObject.Transform);
        var empty = new SceneObject("Empty Note");
        empty.Transform.SetParent(popupObject.Transform);
        var tileObject = new SceneObject("Tile", new RectTransform());
        tileObject.Transform.SetParent(_rig.Templates.Transform);
        var number = tileObject.AddComponent<Label>();
        var tile = tileObject.AddComponent<LevelListItem>(t => t.numberLabel = number);
        var list = popupObject.AddComponent<PopupLevelList>(p =>
        {
            p.levelReplay = _replay;
            p.content = content;
            p.itemTemplate = tile;
            p.emptyNote = empty;
        });

        list.Open();
        // Labels count from 1 while indexes count from 0, so saved index 2 lists levels 0 and 1 as
        // "1" and "2", and the second tile replays "Level 1".
        Assert.Equal(["1", "2"], list.Items.Select(i => i.numberLabel!.Text));
        Assert.False(empty.ActiveSelf);
        list.Items[1].Choose();
        _rig.Host.Step();

        Assert.False(list.Showing);
        Assert.Equal("Level 1", _rig.CurrentName);
        Assert.Equal(2, _rig.LevelIndex.Value);

        Assert.Equal(0, content.ChildCount); // a closed list keeps no tiles

        // With nothing won the list has no tiles, and the note takes their place.
        _rig.LevelIndex.Value = 0;
        list.Open();
        Assert.Empty(list.Items);
        Assert.True(empty.ActiveSelf);
    }
}
