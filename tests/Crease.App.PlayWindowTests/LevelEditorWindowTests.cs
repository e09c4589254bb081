/*
 * Runs two games in turn, each over its own temporary data folder, and carries a level from the
 * first to the second by the window's clipboard. The local iterator `Make` draws, publishes and
 * copies the level; `Play` then opens the copied code and folds the level's solution. Both scripts
 * are handed to `WindowGame.Run` and leave their findings in captured locals, which the asserts
 * read once the run has returned. The maker's run has to come first, because the player's run
 * starts from the clipboard text it left and looks the level up by `copied`.
 */
using System.Collections;
using System.Numerics;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using GameComponents.LevelEditor;

namespace Crease.App.Tests.Editor;

/// <summary>A level made in the real window by the desktop's pointer alone, shared through the window's clipboard and won in a second game.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LevelEditorWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Two folders keep the saves apart, so a level found in the second game's list cannot come
    /// from the first game's saved data.
    /// </summary>
    private readonly string _maker = Directory.CreateTempSubdirectory("crease-maker-window-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("crease-player-window-").FullName;

    public void Dispose()
    {
        // Both games write into their folders, and `Directory.Delete` throws on a folder with
        // content unless `recursive` is set.
        Directory.Delete(_maker, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    [WindowFact]
    public void Clicks_and_drags_make_a_two_line_level_whose_copied_code_a_second_game_over_another_data_folder_opens_and_wins()
    {
        var faults = new List<LevelFaultKind>();
        var frameTimes = new List<double>();
        var slow = new List<string>();
        var idle = new List<double>();
        string? code = null, copied = null;
        var maker = WindowGame.Run(_maker, Make);
        Assert.Empty(maker.ErrorsBesideAdLoads);
        // One verdict is added by each `Proven` call, in this order: the blank sheet, the sheet
        // with one line, the sheet with two. Only the last may be free of a fault, so two lines
        // are enough and one is not.
        Assert.Equal([LevelFaultKind.TooFewLines, LevelFaultKind.TooFewLines, LevelFaultKind.None], faults);
        Assert.NotNull(code);
        Assert.Equal(code, copied);
        output.WriteLine($"{frameTimes.Count} frames came while a proof ran; the longest from one to the next took {frameTimes.Max():0.0} ms");
        // The median is the element at half the count of the sorted times: index 2 for five
        // frames, and also index 2, the upper middle one, for four. With no idle frames both
        // figures print as 0.
        output.WriteLine($"{idle.Count} frames of the editor without a proof; the longest took {idle.DefaultIfEmpty().Max():0.0} ms, the median {idle.Order().ElementAtOrDefault(idle.Count / 2):0.0} ms");
        foreach (var line in slow)
            output.WriteLine(line);
        Assert.True(frameTimes.Count > 1, "no frame came while a proof ran: it ran within the frame of its change");

        var won = false;
        string? carried = null;
        // Starts at a value the final assert rejects, so a script that ends before its last step
        // cannot pass as an untouched level index.
        var levelAfter = -1;
        var player = WindowGame.Run(_player, Play);
        Assert.Empty(player.ErrorsBesideAdLoads);
        Assert.Equal(code, carried);
        Assert.True(won, "the shared level was not won");
        // Winning a shared level must leave the saved `LevelIndex` of the ordinary levels at 0.
        Assert.Equal(0, levelAfter);

        IEnumerator Make(WindowGame g)
        {
            var editor = g.Scene.Editor.Editor;
            var recording = true;
            // Every frame that comes while a proof runs is timed, from the one before it.
            IEnumerator Record()
            {
                // The gap runs from one resumption of this iterator to the next, and is filed by
                // the editor's state at its end. A step from 100 ms to 125 ms during a proof adds
                // 25 to `frameTimes` and, being above 20, a line to `slow`.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var last = clock.Elapsed.TotalMilliseconds;
                while (recording)
                {
                    yield return null;
                    var now = clock.Elapsed.TotalMilliseconds;
                    if (editor.Showing && editor.IsProving)
                    {
                        frameTimes.Add(now - last);
                        if (now - last > 20)
                            slow.Add($"{now - last:0.0} ms at {editor.Current.Lines.Length} lines, frame {Time.FrameCount}");
                    }
                    else if (editor.Showing)
                    {
                        idle.Add(now - last);
                    }
                    // Moves on in every frame, even while the editor is hidden; otherwise the
                    // first sample after it opens would hold all the time before.
                    last = now;
                }
            }
            new SceneObject("Frame Recorder").AddComponent<SceneScript>(s => s.script = Record);
            yield return g.Click("Levels Button");
            yield return g.Until(() => g.Scene.Aids.LevelList.Showing, "the level list");
            yield return g.Click("Make Level Button");
            yield return g.Until(() => editor.Showing, "the editor");
            // Read before the click: a proof that finished before the wait began would otherwise
            // already be in the count, and `Proven` would wait for one more that never comes.
            var done = editor.ProofsDone;
            yield return g.Click("Sheet rectangle Button");
            yield return Proven(g, editor, done);
            var sheet = SceneQuery.ScreenRect(WindowGame.Find("Editor Sheet"));
            // Maps sheet coordinates to the screen on a nine by nine grid, where a whole number is
            // the middle of a cell. So x = 2.5 gives 3/9, a third of the width, and y from 0.1 to
            // 7.9 runs from 0.6/9 to 8.4/9 of the height, just inside the edges.
            Vector2 At(float x, float y) => new(sheet.X + ((x + 0.5f) / 9f * sheet.Width), sheet.Y + ((y + 0.5f) / 9f * sheet.Height));
            done = editor.ProofsDone;
            yield return g.Drag(At(2.5f, 0.1f), At(2.5f, 7.9f));
            yield return Proven(g, editor, done);
            done = editor.ProofsDone;
            yield return g.Drag(At(1.1f, 2.5f), At(6.9f, 2.5f));
            yield return Proven(g, editor, done);
            g.Check(editor.Current.Lines.Length == 2, $"{editor.Current.Lines.Length} lines drawn instead of 2");
            yield return g.Click("Publish Button");
            yield return g.Until(() => editor.PublishedCode is not null, "the level published");
            code = editor.PublishedCode;
            yield return g.Click("Copy Code Button");
            yield return g.Until(() => Clipboard.GetText() == code, "the code on the window's clipboard");
            copied = Clipboard.GetText();
            // Lets `Record` leave its loop when it is next resumed.
            recording = false;
        }

        IEnumerator Proven(WindowGame g, LevelEditorScreen editor, int before)
        {
            // `IsProving` alone may still be false just after a change, before its proof has
            // begun; the higher count shows that a proof has ended since `before` was read.
            yield return g.Until(() => !editor.IsProving && editor.ProofsDone > before, "the proof of the change", 30);
            faults.Add(editor.Verdict!.Fault);
        }

        IEnumerator Play(WindowGame g)
        {
            var play = g.Scene.Editor.Play;
            // The second game reads the clipboard the first one wrote: the desktop's own, through its window.
            carried = Clipboard.GetText();
            yield return g.Click("Levels Button");
            yield return g.Until(() => g.Scene.Aids.LevelList.Showing, "the level list");
            yield return g.Click("Open Code Button");
            yield return g.Until(() => play.IsPlaying && g.PlayingPaper is not null, "the shared level taking taps", 30);
            yield return WindowGame.Frames(30);
            var paper = g.PlayingPaper!;
            var taps = g.SolutionTaps();
            for (var i = 0; i < taps.Length; i++)
            {
                // A lambda captures the variable, not its value, and a `for` loop has a single
                // `i`; the copy gives each wait its own fixed number.
                var fold = i;
                yield return g.Until(() => paper.IsWaitingForTap, "the paper at rest");
                yield return g.Click(g.PaperPoint(taps[fold]));
                // The winning fold can end play, so a paper that no longer plays also ends the
                // wait.
                yield return g.Until(() => paper.FoldCount > fold || !paper.IsPlaying, $"fold {fold + 1}");
            }
            yield return g.Until(() => !play.IsPlaying && g.PlayingPaper is not null, "the saved level back after the win", 20);
            // The level must be in the second game's own list and hold a best time, which serves
            // here as the evidence of the win.
            won = g.Scene.Editor.MadeLevels.Find(copied ?? "")?.BestSeconds is not null;
            levelAfter = g.Scene.Saved.LevelIndex.Value;
        }
    }
}
