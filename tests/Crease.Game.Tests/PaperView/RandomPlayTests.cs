/*
 * Plays generated levels with random taps to check rules that must hold whatever the player does.
 * RandomLevel builds a cut grid with fold lines and conditions, PaperScene runs it, and
 * StepChecking advances the frames and checks the fold count and the vertexes after each one. The
 * level and then the taps draw from one seeded generator, so adding or moving a random call
 * changes the rest of the game for that seed.
 */
using System.Numerics;
using Crease.Engine;
using static Crease.Game.Tests.Paper.PlayLoopTests;

namespace Crease.Game.Tests.Paper;

public sealed class RandomPlayTests
{
    /// <summary>
    /// Random grid papers with random straight fold lines along the grid and random acyclic conditions, played
    /// with random taps: nothing fails, the history moves one fold or undo at a time, and unfolding everything
    /// lays the paper flat again.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    [InlineData(59)]
    [InlineData(73)]
    public void Random_taps_on_random_levels_keep_the_history_in_step_and_undoing_everything_flattens_the_paper(int seed)
    {
        var random = new System.Random(seed);
        var level = RandomLevel(random);
        using var scene = PaperScene.Start(level, seed: seed);
        var flat = scene.Vertices;

        for (var tap = 0; tap < 30 && scene.Paper.IsPlaying; tap++)
        {
            // Both values run from −1.1 up to 1.1 while the grid's edges lie at ±1, so some taps
            // can miss the paper.
            scene.Tap((float)((random.NextDouble() * 2.2) - 1.1), (float)((random.NextDouble() * 2.2) - 1.1));
            // A wait of 1 to 59 frames varies how far the last animation has come when the next
            // tap arrives.
            StepChecking(scene, random.Next(1, 60));
        }
        // Gives a running animation time to end, since the exact equality below fails while a
        // started fold or undo is still unrecorded.
        StepChecking(scene, 200);
        Assert.True(scene.FoldsStarted > 0, "the taps should have folded something");
        Assert.Equal(scene.FoldsStarted - scene.UnfoldsStarted, scene.Paper.FoldCount);

        if (scene.Paper.IsPlaying)
        {
            while (scene.Paper.FoldCount > 0)
            {
                var before = scene.Paper.FoldCount;
                // The icon is centred on (0, 0), and a tap there must take back exactly one fold
                // within 20 frames.
                scene.Tap(0, 0);
                StepChecking(scene, 20);
                Assert.Equal(before - 1, scene.Paper.FoldCount);
            }
            var after = scene.Vertices;
            for (var i = 0; i < flat.Length; i++)
                AssertNear(flat[i], after[i], 1e-3f);
            Assert.All(scene.Normals, n => AssertNear(new Vector3(0, 0, -1), n, 1e-3f));
        }
        else
        {
            Assert.Equal(1, scene.Wins);
        }
        Assert.Equal(0, scene.Log.Count(LogLevel.Error));
    }

    private static void StepChecking(PaperScene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var before = scene.Paper.FoldCount;
            scene.Host.Step();
            var change = scene.Paper.FoldCount - before;
            Assert.InRange(change, -1, 1);
            // A fold is recorded when its animation ends, an undo dropped when its animation ends.
            Assert.InRange(scene.Paper.FoldCount - (scene.FoldsStarted - scene.UnfoldsStarted), -1, 1);
            Assert.All(scene.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        }
    }

    private static TestLevel RandomLevel(System.Random random)
    {
        // Cuts lie from −0.8 to 0.8; a draw of 0.75 gives 0.4. Rounding can make two equal, and
        // Distinct then drops one, as Grid would make cells of no width from it. Grid also needs
        // them in ascending order.
        float[] Cuts() => [.. Enumerable.Range(0, random.Next(2, 5)).Select(_ => (float)Math.Round((random.NextDouble() * 1.6) - 0.8, 2)).Distinct().Order()];
        var xs = Cuts();
        var ys = Cuts();
        var level = TestLevel.Grid(xs, ys);
        var lines = 0;
        // About two cuts in three become fold lines. Their ends are grid corners already, so Line
        // finds those vertexes and adds none.
        foreach (var x in xs.Where(_ => random.Next(3) > 0))
        {
            level.Line(new(x, -1), new(x, 1));
            lines++;
        }
        foreach (var y in ys.Where(_ => random.Next(3) > 0))
        {
            level.Line(new(-1, y), new(1, y));
            lines++;
        }
        for (var line = 1; line < lines; line++)
        {
            if (random.Next(2) == 0)
                level.SuccessAfter(line, random.Next(line));
            if (random.Next(4) == 0)
                level.ShowAfter(line, random.Next(line));
        }
        return level;
    }
}
