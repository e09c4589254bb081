/*
 * Checks from two sides that a window at rest stays idle without missing a change. The outer class
 * starts the app as a separate process on a private display and measures the processor time it
 * takes once its screen is still. The nested `InProcess` runs the game inside the test process:
 * one test records the fingerprint and the pixels of each frame and compares neighbours, the other
 * compares the game's clock, a timer and the frame counters with a stopwatch. Measurements begin
 * only after the level's entrance where stillness is required, since its animation would count as
 * activity.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;

namespace Crease.App.Tests.GameWindow;

/// <summary>A window draws only when its picture changes: a still screen costs next to nothing, and no change is ever left undrawn.</summary>
public sealed class StillWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-still-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>The longest share of one core a still window may take.</summary>
    private const double MostCoreShare = 0.05;

    /// <summary>
    /// Runs once for each size, because the cost of drawing grows with the number of pixels; the
    /// same limit holds for the smallest and the largest window.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_still_screen_takes_at_most_a_twentieth_of_a_core(int width, int height)
    {
        // The screen is as large as the biggest size tested, so each window fits. Being declared
        // before the process, the display is disposed after it, once the `finally` block has ended
        // the game.
        using var display = PrivateDisplay.Start(options: ["-screen", "0", "1920x1080x24"]);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Has to come before `Process.Start`, which reads the start information only once.
        PrivateDisplay.Apply(start);
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--level", "10", "--size", size, "--seconds", "60", "--data-dir", _directory })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        try
        {
            // Links the output callback, which runs on another thread, to the waiting test.
            // `TrySetResult` does no harm if the line appears twice, and the `== true` in the
            // callback covers the null `Data` that marks the end of the stream.
            var interactive = new TaskCompletionSource();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("First interactive frame", StringComparison.Ordinal) == true)
                    interactive.TrySetResult();
            };
            // Both redirected streams must be read, even though nothing looks at the errors: a
            // full pipe would block the game.
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(interactive.Task.Wait(TimeSpan.FromSeconds(40)), "the game never took taps");
            // The level's entrance and the help lines' fade run first; once they rest the screen is still.
            Thread.Sleep(TimeSpan.FromSeconds(2));
            // `Process` caches what it has read, so each reading of the processor time needs a
            // `Refresh` first; without the second one the difference could come out as zero.
            game.Refresh();
            var cpuBefore = game.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(4));
            game.Refresh();
            // Processor time of all the game's threads divided by the time that really passed, not
            // by the nominal 4 s. For example, 0.12 s of work in 4 s is 0.03 and passes, while
            // 0.24 s is 0.06 and fails.
            var share = (game.TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
            Assert.False(game.HasExited, "the game ended while it should have been waiting");
            Assert.True(share <= MostCoreShare, $"a still {size} window took {share:P1} of a core");
        }
        finally
        {
            // Reached after a failed assert as well, so no game outlives its test; the whole tree
            // is ended in case the process has started others.
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Being in the display collection, these tests do not run at the same time as the others of
    /// that collection.
    /// </summary>
    [Collection(DisplayCollection.Name)]
    public sealed class InProcess : IDisposable
    {
        private readonly string _directory = Directory.CreateTempSubdirectory("crease-still-").FullName;

        /// <summary>A level past the first ones, whose tutorial hand moves for as long as it shows.</summary>
        private static readonly SceneOptions _pastTheTutorial = new() { ContentDirectory = "", StartLevel = 10 };

        public void Dispose() => Directory.Delete(_directory, recursive: true);

        /// <summary>
        /// Every frame is drawn and read back (a task waiting for the end of each frame forces it); a frame whose
        /// fingerprint matches the one before (one the window would leave undrawn) must show the same pixels.
        /// </summary>
        [WindowFact]
        public void A_frame_left_undrawn_would_have_shown_the_same_picture()
        {
            var frames = new List<(ulong Fingerprint, ulong Pixels, string Step)>();
            // A label shared by the two scripts: `Script` sets it before each action and `Record`
            // stores it with the frame, so that a failure can name what was going on.
            var step = "the level's entrance";
            var recording = true;
            IEnumerator Record()
            {
                while (recording)
                {
                    yield return Wait.EndOfFrame;
                    // Fingerprint and pixels are taken at the same frame end, with no yield
                    // between them; otherwise they could describe different frames.
                    var fingerprint = FrameFingerprint.Of(EngineRuntime.Current);
                    var texture = ScreenCapture.CaptureScreenshotAsTexture()!;
                    // `HashCode` is seeded at random for each process, so these values may be
                    // compared within this run but not stored or expected as constants.
                    var pixels = new HashCode();
                    pixels.AddBytes(texture.Pixels);
                    // The cast through `uint` keeps a negative hash from being sign-extended when
                    // widened to 64 bits.
                    frames.Add((fingerprint, (ulong)(uint)pixels.ToHashCode(), step));
                    // One texture is made per frame, so each is freed at once instead of piling up
                    // over the run.
                    EngineObject.DestroyImmediate(texture);
                }
            }
            IEnumerator Script(WindowGame game)
            {
                new SceneObject("Frame Recorder").AddComponent<SceneScript>(s => s.script = Record);
                yield return WindowGame.Frames(30);
                step = "a fold";
                yield return game.Click(game.PaperPoint(game.SolutionTaps()[0]));
                yield return game.Until(() => game.PlayingPaper is not null, "the paper taking taps again");
                yield return WindowGame.Frames(30);
                step = "the settings opening";
                yield return game.Click("Settings Button");
                yield return game.Until(() => game.Scene.Ui.Settings.Showing, "the settings opening");
                yield return WindowGame.Frames(40);
                step = "the settings closing";
                yield return game.Click("Close", under: "Settings");
                yield return game.Until(() => !game.Scene.Ui.Settings.Showing, "the settings closing");
                yield return WindowGame.Frames(40);
                recording = false;
            }
            WindowGame.Run(_directory, Script, options: _pastTheTutorial, waitWhenStill: true);

            var same = 0;
            var changed = 0;
            var wrong = new List<string>();
            // Compares each frame with the one before it, hence the start at 1. With fingerprints
            // A, A, B and pixels 1, 2, 3, frame 1 is wrong (same fingerprint, other picture) and
            // frame 2 merely changed. A new fingerprint over equal pixels is accepted, since it
            // costs a drawing but loses no change.
            for (var i = 1; i < frames.Count; i++)
            {
                if (frames[i].Fingerprint != frames[i - 1].Fingerprint)
                {
                    changed++;
                    continue;
                }
                same++;
                if (frames[i].Pixels != frames[i - 1].Pixels)
                    wrong.Add($"frame {i} ({frames[i].Step})");
            }
            Assert.True(wrong.Count == 0, $"{wrong.Count} frames would have been left undrawn though their picture changed: {string.Join(", ", wrong.Take(10))}");
            // Keeps the check above from passing emptily: without still frames there would be no
            // pairs to compare, and without changing ones the fingerprint might be a constant.
            Assert.True(same > 30 && changed > 10, $"the run should have both still and changing frames ({same} still, {changed} changing)");
        }

        /// <summary>While nothing moves the window runs few frames and draws none, yet the run's clock and timers keep real time.</summary>
        [WindowFact]
        public void A_still_window_waits_yet_its_clock_keeps_real_time()
        {
            long framesWhileStill = 0, drawnWhileStill = 0;
            // A timer that never fires leaves `timerLate` as NaN, which lies in no range, so the
            // last assert fails.
            double clockSeconds = 0, wallSeconds = 0, timerLate = double.NaN;
            IEnumerator Script(WindowGame game)
            {
                // Until the level's entrance has come to rest.
                yield return game.Until(() => game.Scene.Paper.LevelGenerator.CurrentLevel is not null, "the level");
                yield return Wait.RealSeconds(2);
                var host = game.Host;
                // The starting values are read together with no yield between them, so that all
                // the differences below cover the same stretch of time.
                var frameBefore = Time.FrameCount;
                var drawnBefore = host.DrawnFrames;
                var clockBefore = Time.RealTime;
                var wall = Stopwatch.StartNew();
                var firedAt = double.NaN;
                // Fires once, 1.5 s from now, as the infinite period rules out repeats. It falls
                // in the middle of the 3 s wait, when nothing on the screen would otherwise wake
                // the window.
                using var timer = EngineRuntime.Current.TimeProvider.CreateTimer(_ => firedAt = wall.Elapsed.TotalSeconds, null, TimeSpan.FromSeconds(1.5), Timeout.InfiniteTimeSpan);
                yield return Wait.RealSeconds(3);
                framesWhileStill = Time.FrameCount - frameBefore;
                drawnWhileStill = host.DrawnFrames - drawnBefore;
                clockSeconds = Time.RealTime - clockBefore;
                wallSeconds = wall.Elapsed.TotalSeconds;
                timerLate = firedAt - 1.5;
            }
            WindowGame.Run(_directory, Script, options: _pastTheTutorial, waitWhenStill: true);

            // Allows one frame per idle tick over 3 s, plus 20 to spare; a tick of 0.1 s, for
            // instance, would allow fewer than 50.
            Assert.True(framesWhileStill < (3 / Crease.Engine.Raylib.RaylibHost.IdleTick) + 20, $"{framesWhileStill} frames ran in 3 s of a still screen");
            Assert.True(drawnWhileStill <= 2, $"{drawnWhileStill} frames were drawn in 3 s of a still screen");
            // The game's clock may trail the stopwatch by 0.2 s but lead it by only 0.05 s: at
            // 3.10 s on the stopwatch, 2.90 to 3.15 passes.
            Assert.InRange(clockSeconds, wallSeconds - 0.2, wallSeconds + 0.05);
            Assert.InRange(timerLate, -0.01, 0.1);
        }
    }
}
