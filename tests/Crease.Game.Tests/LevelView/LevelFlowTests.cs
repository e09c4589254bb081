/*
 * Checks how levels are chosen, created, won and replaced. A store holds templates, the generator
 * clones the one that fits the saved index, and a win travels from the paper through the level
 * view to the generator's channel. The papers here only record what is asked of them, in a journal
 * asset that the clones share with their templates. Tests clear that journal after set-up and
 * compare what follows, which checks the order of calls too. The index and the channel are shared
 * assets made anew for each test.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.LevelView;
using GameComponents.PaperView;
using Packs.DataManager;
using Packs.InterfaceObject;
using GameLevelView = GameComponents.LevelView.LevelView;

namespace Crease.Game.Tests.LevelView;

public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// A step is 0.05 s, so the waits in these tests, such as 0.35 and 0.15, are whole numbers of
    /// steps.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Step = 0.05 });
    private readonly Journal _journalAsset = SharedAsset.Create<Journal>("Journal");
    private readonly SavedDataIntObject _levelIndex;
    private readonly LevelGeneratorEvent _channel;
    private readonly List<int> _gameWins = [];

    public LevelFlowTests()
    {
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        _levelIndex = SharedAsset.Create<SavedDataIntObject>("LevelIndex", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = "LevelIndex";
        });
        _channel = SharedAsset.Create<LevelGeneratorEvent>("LevelGeneratorEvent");
        // Collects the index sent with each game win, so a test sees both how many were reported
        // and for which level.
        _channel.onGameWin.AddListener(_gameWins.Add);
    }

    public void Dispose() => _host.Dispose();

    private List<string> Lines => _journalAsset.lines;

    /// <summary>A store of <paramref name="count"/> level templates, each a level view over a paper that reports what happens to it.</summary>
    private LevelStore Store(int count)
    {
        var templates = new SceneObject("Level templates");
        // Keeps the templates dormant: only clones placed under the generator become active, so
        // templates don't take part in a test.
        templates.SetActive(false);
        var store = SharedAsset.Create<LevelStore>("Levels");
        for (var i = 0; i < count; i++)
        {
            var level = new SceneObject($"Level {i}");
            level.Transform.SetParent(templates.Transform);
            // A deliberate offset, so a test can tell that the generator sets a new level's local
            // position to zero instead of keeping the template's.
            level.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 5);
            var paper = level.AddComponent<RecordingPaper>(p => p.journal = _journalAsset);
            var anim = level.AddComponent<Animator>();
            store.levels.Add(level.AddComponent<GameLevelView>(v =>
            {
                v.paperView = new InterfaceObject<IPaperView>(paper);
                v.anim = anim;
            }));
        }
        return store;
    }

    private LevelGenerator Generator(LevelStore store) => new SceneObject("Generator").AddComponent<LevelGenerator>(g =>
    {
        g.levelStore = new InterfaceObject<ILevelStore>(store);
        g.levelIndex = _levelIndex;
        g.levelGeneratorEvent = _channel;
    });

    /// <summary>
    /// Past the end, the index runs round the part that starts at half the count, rounded down.
    /// With 3 levels that part is 1 and 2, so index 3 gives 1 and index 4 gives 2. With 10 it is 5
    /// to 9: index 23 is 13 past the end, 13 mod 5 is 3, and 5 + 3 gives 8. A single level just
    /// repeats.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    [InlineData(2, new[] { 0, 1, 1, 1 })]
    [InlineData(3, new[] { 0, 1, 2, 1, 2, 1, 2 })]
    [InlineData(10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 5, 6, 7, 8, 9, 5 })]
    public void Past_the_last_level_the_second_half_of_the_list_repeats(int levels, int[] expected)
    {
        var store = Store(levels);
        // Looks the result up by reference, so the store must return the template itself; a copy
        // would come out as -1.
        var picked = Enumerable.Range(0, expected.Length).Select(i => store.levels.IndexOf((GameLevelView)store.GetLevel(i)!));
        Assert.Equal(expected, picked);
        Assert.Same(store.levels[0], store.GetLevel(-3)); // a negative saved index plays the first level
        if (levels == 10)
        {
            Assert.Same(store.levels[5], store.GetLevel(15));
            Assert.Same(store.levels[8], store.GetLevel(23));
        }
    }

    [Fact]
    public void The_saved_level_is_created_under_the_generator_and_next_level_moves_on_and_saves()
    {
        var store = Store(10);
        // Beyond the ten levels on purpose: 14 is 4 past the end and maps to 5 + 4 = 9. The next
        // index, 15, wraps to 5, while the saved number itself keeps counting up.
        _levelIndex.Value = 14;
        var generator = Generator(store);
        // Adding this component creates the level at once, as the checks below run without a step.
        var auto = new SceneObject("Auto").AddComponent<AutoGenerateCurrentLevel>(a =>
        {
            a.levelIndex = _levelIndex;
            a.levelGenerator = generator;
        });

        Assert.Equal("Level 9", generator.CurrentLevel!.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Same(generator.Transform, generator.CurrentLevel.SceneObject.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, generator.CurrentLevel.SceneObject.Transform.LocalPosition);
        Assert.Same(generator, _channel.Instance);

        generator.NextLevel();
        Assert.Equal(15, _levelIndex.Value);
        Assert.Equal("Level 5", generator.CurrentLevel!.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        _ = auto;
    }

    [Fact]
    public void Generating_again_cleans_the_old_level_first_and_only_the_new_one_stays()
    {
        var generator = Generator(Store(3));
        generator.GenerateLevel(0);
        var first = generator.CurrentLevel!.SceneObject;
        Lines.Clear();

        generator.GenerateLevel(1);
        // The old level must be cleaned before the new one is touched. The new paper then gets its
        // icon set to not black, which a win later turns to black.
        Assert.Equal(["Level 0: Clean", "Level 1: SetBlackIcon(False)"], Lines);
        // The old object is only required to be gone after a step, so the checks on existence and
        // child count have to wait for it.
        _host.Step();

        Assert.False(EngineObject.Exists(first));
        Assert.Equal(1, generator.Transform.ChildCount);
    }

    [Fact]
    public void A_win_plays_the_sequence_and_reports_the_saved_index_of_the_won_level()
    {
        _levelIndex.Value = 2;
        var generator = Generator(Store(5));
        generator.GenerateLevel(_levelIndex.Value);
        var level = (GameLevelView)generator.CurrentLevel!;
        var levelWins = 0;
        level.onWin.AddListener(() => levelWins++);
        var paper = level.SceneObject.GetComponent<RecordingPaper>()!;
        Lines.Clear();

        paper.Win();
        // The waits add up from the paper's win: the level's own event falls between 0.35 and 0.45
        // s, and the game win between 3.35 and 3.5 s. A change to either delay in the sequence has
        // to move these numbers too.
        _host.StepSeconds(0.35);
        Assert.Equal(0, levelWins);
        _host.StepSeconds(0.1);
        Assert.Equal(1, levelWins);
        Assert.Equal(["Level 2: SetBlackIcon(True)"], Lines);
        Assert.True(level.anim!.IsTriggerSet(GameLevelView.WinNameID));

        _host.StepSeconds(2.9);
        Assert.Empty(_gameWins);
        _host.StepSeconds(0.15);
        // The 2 is the saved index set at the start, sent once; winning alone doesn't move the
        // index on.
        Assert.Equal([2], _gameWins);
    }

    [Fact]
    public void Enabling_the_auto_generator_again_recreates_the_saved_level_from_scratch()
    {
        var generator = Generator(Store(2));
        var auto = new SceneObject("Auto").AddComponent<AutoGenerateCurrentLevel>(a =>
        {
            a.levelIndex = _levelIndex;
            a.levelGenerator = generator;
        });
        var first = generator.CurrentLevel!.SceneObject;

        auto.Enabled = false;
        // Off and on again without a step in between must still count as a new start. The index
        // hasn't changed, so the name stays "Level 0" and only the object's identity shows that
        // the level was rebuilt.
        auto.Enabled = true;
        _host.Step();

        Assert.False(EngineObject.Exists(first));
        Assert.Equal("Level 0", generator.CurrentLevel!.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.NotSame(first, generator.CurrentLevel.SceneObject);
    }

    [Fact]
    public void Previous_level_at_the_first_level_stays_there()
    {
        var generator = Generator(Store(3));
        // Called before any level exists: the index stays at 0 instead of going to -1, and the
        // level is still created.
        generator.PreviousLevel();
        Assert.Equal(0, _levelIndex.Value);
        Assert.Equal("Level 0", generator.CurrentLevel!.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    /// <summary>Lines written by the recording papers; an asset, so clones keep writing to the same one.</summary>
    public sealed class Journal : SharedAsset
    {
        public readonly List<string> lines = [];
    }

    /// <summary>A paper that writes what is asked of it into the journal and wins when told to.</summary>
    public sealed class RecordingPaper : Component, IPaperView
    {
        public Journal? journal;

        /// <summary>
        /// Raised only by Win below, so a test picks the moment of winning. Without a subscriber,
        /// Win does nothing.
        /// </summary>
        public event Action? OnWin;

        /// <summary>
        /// The journal must be set before the paper is used, as the store does for its templates.
        /// The clone suffix is cut, so lines read "Level 0: Clean" for template and clone alike.
        /// </summary>
        public void Clean() => journal!.lines.Add($"{Name.Replace("(Clone)", "", StringComparison.Ordinal)}: Clean");

        public void SetBlackIcon(bool blackIconOn) => journal!.lines.Add($"{Name.Replace("(Clone)", "", StringComparison.Ordinal)}: SetBlackIcon({blackIconOn})");

        public void Win() => OnWin?.Invoke();
    }
}
