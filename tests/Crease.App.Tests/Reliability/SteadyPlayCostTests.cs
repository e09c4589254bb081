using Crease.App.Tests.Rendering;
using System.Diagnostics;
using System.Numerics;
using GameComponents.PaperView;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.App.Tests.Reliability;

/// <summary>What steady play costs in the whole game: allocations per frame, and the save pass of a player of a year.</summary>
[Collection(WholeProcessCollection.Name)]
public sealed class SteadyPlayCostTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-cost-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Frames_of_steady_play_allocate_nothing_waiting_or_folding()
    {
        using var game = GameInProcess.Start(_directory);
        Assert.True(game.Host.StepUntil(() => game.PlayingPaper is not null, 120));
        // The house ads load on the run's clock: play until their loads (and retries) have come back and no
        // timer of theirs is left, so that what is measured is steady play, not a load's callback.
        var network = game.Scene.Ads!.Network;
        var timers = game.Host.Runtime.TimeProvider;
        Assert.True(game.Host.StepUntil(() =>
        {
            Assert.True(network.WaitForIdle(), "the ad event thread did not catch up");
            return network.IsInitialized && timers.PendingTimers == 0 && Crease.Engine.Time.RealTime > 4;
        }, 60 * 60), $"the ads still had {timers.PendingTimers} timers after a minute of play");
        var paper = game.PlayingPaper!;
        var tap = TapPoint(game, paper);

        // The fewest bytes of three windows of 300 frames: an ad's retry that comes back in one window is no
        // cost of steady play, while something that allocates every frame shows in all three.
        var waiting = Enumerable.Range(0, 3).Select(_ => Allocated(() => game.Host.Step(300))).Min();
        // The tap's own frames make the fold's record; the animation frames after them must not allocate.
        game.Host.Press(tap);
        game.Host.Step();
        game.Host.Release();
        game.Host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(10); // the fold animates for 15 frames
        var folding = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Host.StepSeconds(0.5);
        Assert.Equal(1, paper.FoldCount);

        output.WriteLine($"allocated over 300 waiting frames: {waiting} B; over 10 folding frames: {folding} B");
        // Five seconds of waiting include five writes of the played-seconds counter to the save.
        Assert.Equal(0, waiting);
        Assert.Equal(0, folding);
    }

    [Fact]
    public void A_save_pass_with_a_year_of_daily_sessions_takes_under_five_milliseconds()
    {
        using var game = GameInProcess.Start(_directory);
        game.Host.Step(5);
        var start = new DateTime(2025, 12, 23, 19, 0, 0, DateTimeKind.Local);
        var year = Enumerable.Range(0, 365).Select(d => new SessionData(start.AddDays(d).AddMinutes(d % 90), TimeSpan.FromMinutes(4 + d % 11))).ToList();
        game.Scene.Saved.Storage.SetData("Sessions", year);
        game.Scene.Saved.LevelIndex.Value = 365;

        var times = new List<double>();
        for (var pass = 0; pass < 25; pass++)
        {
            var clock = Stopwatch.StartNew();
            game.Scene.Saved.DataManager.ForceSaveData();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.RemoveRange(0, 5);
        times.Sort();
        var median = times[times.Count / 2];
        output.WriteLine($"save pass, {year.Count} sessions, {new FileInfo(Path.Combine(_directory, "save.dat")).Length} bytes: median {median:F2} ms, slowest {times[^1]:F2} ms of {times.Count}");
        Assert.True(median < 5, $"a save pass took {median:F2} ms (median)");
    }

    private static Vector2 TapPoint(GameInProcess game, PaperView paper)
    {
        var info = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<GameComponents.LevelView.LevelInfo>()!;
        var screen = game.Scene.Paper.MainCamera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(info.solutionTaps[0], 0)));
        return new Vector2(screen.X, screen.Y);
    }

    private static long Allocated(Action run)
    {
        run(); // the first pass may fill caches
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
