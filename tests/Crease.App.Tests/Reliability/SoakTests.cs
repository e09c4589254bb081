using Crease.App.Tests.Rendering;
using Crease.App.Scene;
using Crease.Engine;
using Crease.Game.Tests.Reliability;
using Crease.Services.Ads;
using GameComponents.AdsController;
using Packs.AdsManager;

namespace Crease.App.Tests.Reliability;

/// <summary>
/// A long session of the whole game in this process: autoplay wins level after level, tapping at random
/// between folds and leaving the app now and then, while the ad network fails at random.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The shipped levels, in play order.</summary>
    private static readonly int _levelCount = Directory.GetFiles(Path.Combine(TestContent.Root, "levels"), "*.json").Length;

    /// <summary>Wins before the counts are taken: one pass through every level, after which the game cycles.</summary>
    private static readonly int _warmUpWins = _levelCount;

    /// <summary>Past the last level the game cycles through the second half of the list.</summary>
    private static readonly int _cycleLength = _levelCount - _levelCount / 2;

    /// <summary>
    /// The runtime keeps the string of each number below 300 once it has been formatted (the level number shown
    /// after each win, for one), about 8 KB that fill up by the 300th win and then stay.
    /// </summary>
    private const int CachedNumberStrings = 300;

    /// <summary>How far managed memory's floor may rise over the settled cycles: a few one-time lines of the test's own notes and the collector's noise.</summary>
    private const long SettledSpread = 8 * 1024;

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-soak-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Winning_level_after_level_with_random_taps_and_failing_ads_throws_nothing_and_leaks_nothing()
    {
        // Enough wins for one pass through the levels and two cycles after it, to compare memory across them.
        var wins = ProofRun.Cases(Math.Max(100, _warmUpWins + (2 * _cycleLength)), Math.Max(1000, _warmUpWins + (4 * _cycleLength)));
        using var game = GameInProcess.Start(_directory, seed: ProofRun.BaseSeed);
        using var ads = SoakAds.Attach(game, failureRate: 0.4, seed: ProofRun.BaseSeed);
        game.Scene.Saved.SessionIndex.Value = 5; // past the first session, so interstitials and banners show
        var autoplay = Autoplay.Attach(game.Scene.Paper, game.Scene.Ui, game.Scene.Ads, null, randomTaps: 3, leaveRate: 0.2f);

        // Each level has its own objects and meshes, so a level is compared with its own earlier showings, and
        // memory at the same point of the level cycle. What the game makes once, when first needed (the share
        // sheet, say), raises a level's count once; a leak raises it showing after showing.
        var last = new Dictionary<string, (int Meshes, int Components, int Objects)>(StringComparer.Ordinal);
        var rises = new Dictionary<string, int>(StringComparer.Ordinal);
        var growth = new List<string>();
        var memory = new List<(int Win, long Bytes)>();
        var frames = 0L;
        var lastWins = 0;
        while (autoplay.Wins < wins && !autoplay.Failed && frames < wins * 6000L)
        {
            ads.Frame();
            frames++;
            if (autoplay.Wins == lastWins)
                continue;
            lastWins = autoplay.Wins;
            if (lastWins < _warmUpWins)
                continue;
            // Counted once the new level is up and the old one went at the end of a frame.
            ads.Frame();
            var level = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.Name;
            var now = (Mesh.LiveCount, game.Host.Runtime.LiveComponentCount, game.SceneObjectCount());
            if (last.TryGetValue(level, out var before) && (now.Item1 > before.Meshes || now.Item2 > before.Components || now.Item3 > before.Objects))
            {
                rises[level] = rises.GetValueOrDefault(level) + 1;
                growth.Add($"win {lastWins}, {level}: {now} after {before}");
            }
            last[level] = now;
            if ((lastWins - _warmUpWins) % _cycleLength == 0)
                memory.Add((lastWins, GC.GetTotalMemory(forceFullCollection: true)));
        }

        output.WriteLine($"{autoplay.Wins} wins in {frames} frames ({frames / 60.0 / 60:F0} minutes of game time); {autoplay.RandomTapCount} random taps, left the app {autoplay.LeaveCount} times; "
            + $"{ads.Presenter.FullScreenShownCount} full-screen ads shown, {ads.Failures} app-open loads failed");
        output.WriteLine($"levels compared: {last.Count}; rises: {string.Join("; ", growth)}; managed memory at each level cycle after warm-up: {string.Join(", ", memory.Select(m => $"{m.Bytes / 1024} KB"))}");
        var sessions = game.Scene.Saved.Storage.GetData<List<Packs.NotificationManager.NotificationDailySchedule.SessionData>>("Sessions", []);
        output.WriteLine($"sessions kept in the save (one per pause, kept by design): {sessions?.Count}");
        output.WriteLine($"{game.Problems.Warnings} warnings; errors: {string.Join(" | ", game.Problems.Errors.Distinct().Take(5))}");
        Assert.False(autoplay.Failed, string.Join(Environment.NewLine, game.Problems.Errors));
        Assert.Equal(wins, autoplay.Wins);
        Assert.Empty(game.Problems.Exceptions);
        Assert.True(autoplay.RandomTapCount > wins, "the random taps did not happen");
        Assert.True(ads.Failures > 0 && ads.Presenter.FullScreenShownCount > 0, "the ads neither failed nor showed");
        Assert.True(rises.Values.All(r => r <= 1), "live meshes, components or scene objects grew again and again: " + string.Join("; ", growth.Take(8)));
        Assert.True(memory.Count >= 2, "the run was too short to compare memory");
        Assert.True(memory[^1].Bytes <= memory[0].Bytes + 2 * 1024 * 1024, $"managed memory grew from {memory[0].Bytes:N0} to {memory[^1].Bytes:N0} bytes");

        // What the game makes once (the share sheet, a popup's cards) and what fills to a size (the runtime's
        // number strings) is done well before the later half of a long run: from there on memory stays flat,
        // and a leak of even one short string per win would show.
        var settled = memory.Skip(memory.Count / 2).Where(m => m.Win >= CachedNumberStrings).Select(m => m.Bytes).ToList();
        if (settled.Count >= 8)
        {
            // A leak raises the floor, cycle after cycle; an ad card or an event that happens to be alive when one
            // cycle is measured lifts that cycle alone. So the floors of the two halves are compared.
            var half = settled.Count / 2;
            var floorRise = settled.Skip(half).Min() - settled.Take(half).Min();
            output.WriteLine($"managed memory over the last {settled.Count} cycles: {settled.Min():N0} to {settled.Max():N0} bytes; the floor rose by {floorRise:N0}");
            Assert.True(floorRise <= SettledSpread, $"managed memory's floor still rose by {floorRise:N0} bytes over the last {settled.Count} level cycles: {string.Join(", ", settled.Select(b => $"{b:N0}"))}");
        }
    }

    /// <summary>The ads as the scene would wire them, on the house network and the run's clock.</summary>
    private sealed class SoakAds : IDisposable
    {
        private readonly GameInProcess _game;
        private readonly SimulatedAdNetwork _network;
        private readonly FailureCounter _counter;

        private SoakAds(GameInProcess game, double failureRate, int seed)
        {
            _game = game;
            Presenter = new HeadlessAdPresenter { WatchSeconds = 4 };
            var settings = new AdsSettings { FillRate = 0.8, FailureRate = failureRate, LoadSeconds = 1, InitializeSeconds = 0.3, Seed = seed };
            _network = new SimulatedAdNetwork(settings, Presenter, random: new System.Random(seed));
            _counter = new FailureCounter(this);
            Log.AddSink(_counter);
        }

        public HeadlessAdPresenter Presenter { get; }

        public int Failures { get; private set; }

        public static SoakAds Attach(GameInProcess game, double failureRate, int seed)
        {
            var ads = new SoakAds(game, failureRate, seed);
            var manager = Packs.AdsManager.AdsManager.ForNetwork(ads._network);
            var controller = SharedAsset.Create<AdsController>("Ads Controller", c =>
            {
                c.adsManager = manager;
                c.sessionIndex = game.Scene.Saved.SessionIndex;
                c.deltaTimeShowAds = 20;
            });
            game.Scene.Paper.LevelGeneratorEvent.onGameWin.Bind(controller, static (c, level) => c.ShowInterstitialInEvenLevelIndex(level));
            new SceneObject("App Open Ads").AddComponent<AutoShowAppOpenAds>(a => a.adsManager = manager);
            controller.Init();
            controller.ShowBanner();
            return ads;
        }

        /// <summary>One frame, which fires the network's timers; then the network's thread catches up.</summary>
        public void Frame()
        {
            _game.Host.Step();
            Assert.True(_network.WaitForIdle(), "the ad event thread did not catch up");
        }

        public void Dispose()
        {
            Log.RemoveSink(_counter);
            _network.Dispose();
        }

        private sealed class FailureCounter(SoakAds ads) : ILogSink
        {
            public void Write(LogLevel level, string message)
            {
                if (message.Contains("fail", StringComparison.OrdinalIgnoreCase) && message.Contains("ad", StringComparison.OrdinalIgnoreCase))
                    ads.Failures++;
            }
        }
    }
}
