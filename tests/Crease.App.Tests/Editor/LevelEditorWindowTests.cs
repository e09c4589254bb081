/*
 * Runs two real window games in turn, each driven by an iterator script, and hands the level from
 * one to the other through the desktop clipboard. The Make script draws and publishes the level,
 * and the Play script opens the code and folds the solution. Both leave what they saw in local
 * variables of the test method, which asserts on them after WindowGame.Run has returned. Run
 * itself fails the test when a script records a failure, so those asserts are reached only after a
 * script that ran to its end.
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
    /// The games get separate data folders, so the second can know the level only from the
    /// clipboard.
    /// </summary>
    private readonly string _maker = Directory.CreateTempSubdirectory("crease-maker-window-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("crease-player-window-").FullName;

    public void Dispose()
    {
        Directory.Delete(_maker, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    [WindowFact]
    public void Clicks_and_drags_make_a_two_line_level_whose_copied_code_a_second_game_over_another_data_folder_opens_and_wins()
    {
        // Gets one entry for each proof waited for, in the order of the changes: the bare sheet,
        // one line, two lines. The first two lack lines and only the third passes.
        var faults = new List<LevelFaultKind>();
        var frameTimes = new List<double>();
        string? code = null, copied = null;
        var maker = WindowGame.Run(_maker, Make);
        Assert.Empty(maker.ErrorsBesideAdLoads);
        Assert.Equal([LevelFaultKind.TooFewLines, LevelFaultKind.TooFewLines, LevelFaultKind.None], faults);
        Assert.NotNull(code);
        Assert.Equal(code, copied);
        output.WriteLine($"{frameTimes.Count} frames while the proofs ran: {string.Join(", ", frameTimes.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms");
        Assert.True(frameTimes.Count > 1, "the proof ran within one frame");

        var won = false;
        string? carried = null;
        // Starts at a value that no saved index has, so the check for 0 passes only if the script
        // really read the index.
        var levelAfter = -1;
        var player = WindowGame.Run(_player, Play);
        Assert.Empty(player.ErrorsBesideAdLoads);
        // Checks the carrying apart from the winning, so a lost clipboard is not mistaken for a
        // level that failed to open.
        Assert.Equal(code, carried);
        Assert.True(won, "the shared level was not won");
        Assert.Equal(0, levelAfter);

        IEnumerator Make(WindowGame g)
        {
            var editor = g.Scene.Editor.Editor;
            yield return g.Click("Levels Button");
            yield return g.Until(() => g.Scene.Aids.LevelList.Showing, "the level list");
            yield return g.Click("Make Level Button");
            yield return g.Until(() => editor.Showing, "the editor");
            // The count is taken before the change, because the proof may begin and end before the
            // script looks again; a higher count then still shows that it came.
            var done = editor.ProofsDone;
            yield return g.Click("Sheet rectangle Button");
            yield return Proven(g, editor, done);
            // The rectangle is read once and used for both drags, which holds as long as the sheet
            // keeps its place on the screen.
            var sheet = SceneQuery.ScreenRect(WindowGame.Find("Editor Sheet"));
            // The sheet spans 9 paper units from -0.5 to 8.5, so x = 2.5 lies at 3/9, a third of
            // its width.
            Vector2 At(float x, float y) => new(sheet.X + ((x + 0.5f) / 9f * sheet.Width), sheet.Y + ((y + 0.5f) / 9f * sheet.Height));
            done = editor.ProofsDone;
            yield return g.Drag(At(2.5f, 0.1f), At(2.5f, 7.9f));
            yield return Proven(g, editor, done);
            done = editor.ProofsDone;
            yield return g.Drag(At(1.1f, 2.5f), At(6.9f, 2.5f));
            yield return Proven(g, editor, done);
            // Check only records the failure; the runner sees it before its next step and ends the
            // script there.
            g.Check(editor.Current.Lines.Length == 2, $"{editor.Current.Lines.Length} lines drawn instead of 2");
            yield return g.Click("Publish Button");
            yield return g.Until(() => editor.PublishedCode is not null, "the level published");
            code = editor.PublishedCode;
            yield return g.Click("Copy Code Button");
            // The copy is waited for, not assumed, since the click's frames may pass before the
            // desktop's clipboard has the text.
            yield return g.Until(() => Clipboard.GetText() == code, "the code on the window's clipboard");
            copied = Clipboard.GetText();
        }

        IEnumerator Proven(WindowGame g, LevelEditorScreen editor, int before)
        {
            var last = Time.RealTime;
            yield return null;
            // The proof of the change runs beside the frames: each frame until it is in is timed.
            var deadline = Time.RealTime + 30;
            // Either condition alone could mislead: right after the change the proof may not have
            // started, so IsProving is still false, and a grown count alone could belong to an
            // earlier proof while a newer one runs.
            while (editor.IsProving || editor.ProofsDone == before)
            {
                if (Time.RealTime > deadline)
                {
                    g.Fail("the proof did not come within 30 s");
                    yield break;
                }
                yield return null;
                frameTimes.Add((Time.RealTime - last) * 1000);
                last = Time.RealTime;
            }
            // Read only here, when no proof is pending, so the verdict belongs to the change just
            // made.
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
            // Kept in a variable because PlayingPaper turns null once the paper stops playing, and
            // the last fold still has to be judged on this paper.
            var paper = g.PlayingPaper!;
            // Fetched before the first fold, while the level surely takes taps; without a playing
            // paper the list would be empty and the loop would fold nothing.
            var taps = g.SolutionTaps();
            for (var i = 0; i < taps.Length; i++)
            {
                // A for loop has one variable for all passes, so the lambda below gets a copy of
                // its own.
                var fold = i;
                yield return g.Until(() => paper.IsWaitingForTap, "the paper at rest");
                yield return g.Click(g.PaperPoint(taps[fold]));
                // After the tap for fold 0 the count must exceed 0, and so on. The last fold wins
                // the level and may end play first, so a paper that no longer plays counts as
                // well.
                yield return g.Until(() => paper.FoldCount > fold || !paper.IsPlaying, $"fold {fold + 1}");
            }
            yield return g.Until(() => !play.IsPlaying && g.PlayingPaper is not null, "the saved level back after the win", 20);
            // Stays false both when the second game does not know the code and when it knows it
            // without a best time, so only a recorded win passes.
            won = g.Scene.Editor.MadeLevels.Find(copied ?? "")?.BestSeconds is not null;
            levelAfter = g.Scene.Saved.LevelIndex.Value;
        }
    }
}
