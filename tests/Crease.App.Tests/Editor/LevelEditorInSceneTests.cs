/*
 * Plays whole games in the test's own process to check making, sharing, refusing, trying and
 * pinning levels. Each test starts a game over a temporary data folder, waits until a paper takes
 * taps, switches to English because labels are looked up by their English text, and then works the
 * editor through its widgets. The helpers at the end turn paper coordinates into pointer input on
 * the sheet and step frames until the background proof is in. The editor's verdict belongs to the
 * latest change only after that wait, so each edit whose verdict is read is followed by it. The
 * code string, carried by the clipboard or a start option, is what links the making of a level to
 * its playing.
 */
using System.Diagnostics;
using System.Numerics;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Reliability;
using GameComponents.LevelEditor;

namespace Crease.App.Tests.Editor;

public sealed class LevelEditorInSceneTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own pair of
    /// empty folders and no saved progress or made level leaks from one test into another.
    /// </summary>
    private readonly string _maker = Directory.CreateTempSubdirectory("crease-maker-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("crease-player-").FullName;

    /// <summary>
    /// Runs after the test body, whose using statements have already disposed its games, so the
    /// folders are deleted only once no game is running over them.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_maker, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    [Fact]
    public void A_two_line_level_made_by_clicks_is_proven_as_it_grows_published_copied_and_won_in_another_game_over_another_data_folder()
    {
        // Declared outside the first game's block because the code is what has to outlive that
        // game: it is looked for in the maker's file and opened by the second game.
        string code;
        // The block form of using ends the maker's game before its files are read below and before
        // the second game starts. StartLevel 3 gives a saved position that differs from the
        // default of 0, so a later check of 3 can tell an untouched position from a reset one.
        using (var maker = GameInProcess.Start(_maker, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 3 }))
        {
            maker.Until(() => maker.PlayingPaper is not null, "the saved level taking taps");
            maker.Scene.Ui.Language.SetEnglish();
            var editor = maker.Scene.Editor.Editor;
            maker.Click("Levels Button");
            maker.Click("Make Level Button");
            maker.Until(() => editor.Showing, "the editor");
            maker.Click("Sheet rectangle Button");
            // The new sheet has no lines yet, so its proof must end in TooFewLines; reading the
            // verdict without waiting could see one from before the click.
            WaitForProof(maker, editor);
            Assert.Equal(LevelFaultKind.TooFewLines, editor.Verdict!.Fault);
            Assert.NotNull(maker.FindText("Draw at least two fold lines"));

            // A fold down the left of the picture: one line, still no order to get right.
            Drag(maker, new Vector2(2.5f, 0), new Vector2(2.5f, 8));
            // One line still gives TooFewLines, the same fault as before, so the line count is
            // checked too: it shows that the drag really drew something.
            WaitForProof(maker, editor);
            Assert.Single(editor.Current.Lines);
            Assert.Equal(LevelFaultKind.TooFewLines, editor.Verdict!.Fault);
            // Undo and redo the line, each a step of its own.
            maker.Click("Undo Button");
            Assert.Empty(editor.Current.Lines);
            maker.Click("Redo Button");
            Assert.Single(editor.Current.Lines);

            // A second fold across the bottom, whose flap overlaps the first: now the order matters and the proof says so.
            Drag(maker, new Vector2(1.1f, 2.5f), new Vector2(6.9f, 2.5f));
            // Only this wait's frame times are kept, because this is the first change with two
            // folds and therefore with orders to compare.
            var frames = WaitForProof(maker, editor);
            var verdict = editor.Verdict!;
            output.WriteLine($"{verdict.Fault} {verdict.Detail}; {verdict.Proof?.CompleteOrders} orders, {verdict.Proof?.Accepted} accepted; the longest of {frames.Count} frames took {frames.Max():0.0} ms");
            Assert.Equal(2, editor.Current.Lines.Length);
            // The list holds the frames stepped while the proof was pending. Had the proof blocked
            // the main thread, it would have been over after at most one of them.
            Assert.True(frames.Count > 1, "the proof ran within the frame of the change, on the main thread");
            Assert.True(verdict.Publishable, $"{verdict.Fault}: {verdict.Detail}");
            // The first line drawn stays first in the list, with its ends in the order of the
            // drag: pressed at (2.5, 0), released at (2.5, 8).
            Assert.Equal((2.5, 0.0, 2.5, 8.0), (editor.Current.Lines[0].A.X, editor.Current.Lines[0].A.Y, editor.Current.Lines[0].B.X, editor.Current.Lines[0].B.Y));
            // Two lines can be folded in two orders, so at least 2 complete orders are expected;
            // accepting fewer than all of them means that at least one order loses and the level
            // is a real puzzle.
            Assert.True(verdict.Proof!.CompleteOrders >= 2 && verdict.Proof.Accepted < verdict.Proof.CompleteOrders);
            Assert.NotNull(maker.FindText($"{verdict.Proof.CompleteOrders} orders, {verdict.Proof.Accepted} accepted"));
            Assert.NotNull(maker.FindText("Ready to publish"));

            maker.Click("Publish Button");
            code = editor.PublishedCode!;
            Assert.NotNull(code);
            Assert.InRange(code.Length, 1, 200);
            maker.Click("Copy Code Button");
            // Reads the clipboard of this game's own runtime; the second game has another runtime,
            // which is why the code is put on its clipboard by hand below.
            Assert.Equal(code, maker.Host.Runtime.App.Clipboard.GetText());
            // Assert.Single also fails on a duplicate, so publishing must keep exactly one level
            // under Made.
            var kept = Assert.Single(maker.Scene.Editor.MadeLevels.Of(MadeLevelOrigin.Made));
            Assert.Equal(code, kept.Code);
            Assert.Empty(maker.Problems.Exceptions);
        }
        // The maker's data folder keeps the level, written with its checksum beside it.
        Assert.Contains(code, File.ReadAllText(Path.Combine(_maker, "made-levels.json")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_maker, "made-levels.json.sum")));

        using var player = GameInProcess.Start(_player, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 3 });
        player.Until(() => player.PlayingPaper is not null, "the saved level taking taps");
        player.Scene.Ui.Language.SetEnglish();
        var play = player.Scene.Editor.Play;
        player.Host.Runtime.App.Clipboard.SetText(code);
        player.Click("Levels Button");
        player.Click("Open Code Button");
        player.UntilHandedBack(() => play.IsPlaying, "the shared level on screen", 30);
        // A shared level shows this fixed title in place of a level number, and the level list
        // must have closed itself to uncover the paper.
        Assert.Equal("Made level", player.Scene.Ui.LevelLabel.textView!.Text);
        Assert.False(player.Scene.Aids.LevelList.Showing);
        player.Wait(1);
        player.PlaySolution();
        // Both conditions are needed: the shared level must have ended, and a paper must take taps
        // again, which shows that the saved level was really brought back.
        player.Until(() => !play.IsPlaying && player.PlayingPaper is not null, "the saved level back after the win", 900);
        // Winning a shared level must not advance the player's own progress, so the index is still
        // the 3 the game started with.
        Assert.Equal(3, player.Scene.Saved.LevelIndex.Value);
        var opened = Assert.Single(player.Scene.Editor.MadeLevels.Of(MadeLevelOrigin.Opened));
        Assert.Equal(code, opened.Code);
        // The best time is the lasting trace of the win: opening the code alone would satisfy the
        // two checks above, but not this one.
        Assert.NotNull(opened.BestSeconds);

        // The level list shows it under "Opened" with its best time.
        player.Click("Levels Button");
        player.Click("Tab levels-opened Button");
        var tile = Assert.Single(player.Scene.Aids.LevelList.Items);
        // The tile shows the time as minutes and two-digit seconds, such as 0:07, where another
        // tile might show a number.
        Assert.Matches(@"^\d+:\d\d$", tile.numberLabel!.Text);
        Assert.Empty(player.Problems.Exceptions);
    }

    [Fact]
    public void A_damaged_code_from_the_clipboard_is_refused_with_a_message_and_a_good_one_plays_from_the_command_line()
    {
        // The same level as the clicks make in the first test, written by hand: a sheet 6 wide and
        // 8 high with a fold at x = 2.5 and one at y = 2.5. Each line is given as x, y of one end
        // and then x, y of the other.
        var level = new GameComponents.LevelMaking.LevelDescription
        {
            Name = "x",
            Icon = "cat-face.png",
            Paper = [[1, 0], [7, 0], [7, 8], [1, 8]],
            IconArea = [2.5, 2.5, 5.5, 5.5],
            Lines = [[2.5, 0, 2.5, 8], [1, 2.5, 7, 2.5]],
        };
        // ContentPaths is given the folder that holds the content directory. The trailing
        // separator has to go first, because GetDirectoryName of "/a/content/" is "/a/content",
        // while that of "/a/content" is "/a".
        var icons = Crease.Content.Levels.DailyCommand.LoadIcons(new Crease.Content.ContentPaths(Path.GetDirectoryName(Path.GetFullPath(Crease.Game.Tests.Reliability.ProofRun.ContentDirectory()).TrimEnd(Path.DirectorySeparatorChar))!));
        // Single throws unless exactly one icon has the level's file name, so a renamed or doubled
        // icon stops the test here and not in a puzzling verdict.
        var verdict = MadeLevelCheck.Derive(level, icons.Single(i => i.FileName == level.Icon).Picture);
        Assert.True(verdict.Publishable, $"{verdict.Fault}: {verdict.Detail}");
        // Encodes the description that came out of the check, not the hand-written one, and only
        // after the check has called it publishable.
        var code = LevelCode.Encode(verdict.Description, out _)!;

        using (var game = GameInProcess.Start(_player, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "" }))
        {
            game.Until(() => game.PlayingPaper is not null, "the saved level taking taps");
            game.Scene.Ui.Language.SetEnglish();
            // Dropping the last three characters leaves a code that starts correctly but is
            // incomplete, which must be refused as Damaged and not opened as a smaller level.
            game.Host.Runtime.App.Clipboard.SetText(code[..^3]);
            game.Click("Levels Button");
            game.Click("Open Code Button");
            game.Until(() => game.FindText("This code is damaged: part of it is missing or was changed") is not null, "the refusal");
            Assert.Equal(LevelCodeFaultKind.Damaged, game.Scene.Editor.Play.LastRefusal!.Kind);
            Assert.False(game.Scene.Editor.Play.IsPlaying);
        }

        // Uses the other folder, so this game starts without anything the refused attempt may have
        // saved.
        using var started = GameInProcess.Start(_maker, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", PlayCode = code });
        started.Scene.Ui.Language.SetEnglish();
        started.UntilHandedBack(() => started.Scene.Editor.Play.IsPlaying && started.PlayingPaper is not null, "the code given at start on screen", 30);
        Assert.Equal(0, started.Scene.Saved.LevelIndex.Value);
        // Skipping a shared level goes back to the saved level; it skips nothing of the player's progress.
        started.Scene.Aids.Skip.AskSkip();
        started.Scene.Aids.Skip.ConfirmSkip();
        started.Until(() => !started.Scene.Editor.Play.IsPlaying && started.PlayingPaper is not null, "the saved level back");
        Assert.Equal(0, started.Scene.Saved.LevelIndex.Value);
        // The label counts from one while the saved index counts from zero, so index 0 reads
        // "Level 1".
        Assert.Equal("Level 1", started.Scene.Ui.LevelLabel.textView!.Text);
    }

    [Fact]
    public void A_sheet_drawn_corner_by_corner_is_tried_in_the_play_screen_and_its_order_pinned_by_folding_it()
    {
        using var game = GameInProcess.Start(_maker, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 2 });
        game.Until(() => game.PlayingPaper is not null, "the saved level taking taps");
        game.Scene.Ui.Language.SetEnglish();
        var editor = game.Scene.Editor.Editor;
        game.Click("Levels Button");
        game.Click("Make Level Button");
        game.Until(() => editor.Showing, "the editor");
        // Lets any proof of the sheet the editor opened with finish first, so that it cannot be
        // taken for the proof of the polygon drawn next.
        WaitForProof(game, editor);

        // Corners clicked near grid points snap to them; a click on the first closes the sheet.
        game.Click("Sheet polygon Button");
        Assert.Equal(EditorTool.Polygon, editor.Tool);
        // Six clicks make five corners: (1.1, 0.1) snaps to (1, 0) and (4, 8.4) to (4, 8.5), while
        // the last, (0.9, 0.1), snaps back to (1, 0) and closes the outline without adding a
        // corner.
        foreach (var corner in new[] { new Vector2(1.1f, 0.1f), new Vector2(6.9f, 0), new Vector2(7, 8.1f), new Vector2(4, 8.4f), new Vector2(1, 8), new Vector2(0.9f, 0.1f) })
            Click(game, corner);
        // Closing the outline hands the pointer back to the line tool, which the two drags below
        // rely on, as they choose no tool themselves.
        Assert.Equal(EditorTool.Lines, editor.Tool);
        Assert.Equal([new(1, 0), new(7, 0), new(7, 8), new(4, 8.5f), new(1, 8)], editor.Current.Outline.Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray());
        Assert.True(editor.Current.IconMax.X - editor.Current.IconMin.X >= 2, "the picture's square is too small to read");

        Drag(game, new Vector2(2.5f, 0), new Vector2(2.5f, 8));
        Drag(game, new Vector2(1.1f, 2.5f), new Vector2(6.9f, 2.5f));
        WaitForProof(game, editor);
        Assert.True(editor.Verdict!.Publishable, $"{editor.Verdict.Fault}: {editor.Verdict.Detail}");
        // Kept as the reference for the rest of the test: the trial must leave these lines alone,
        // pinning must swap them and undo must restore them.
        var drawn = editor.Current.Lines;

        // A trial in the real play screen, won, brings the editor back; the saved level never moved.
        game.Click("Try Button");
        Assert.False(editor.Showing);
        game.Until(() => game.Scene.Editor.Play.IsPlaying && game.PlayingPaper is not null, "the trial on screen");
        game.Wait(1);
        game.PlaySolution();
        game.Until(() => editor.Showing, "the editor back after the trial's win", 900);
        Assert.Equal(2, game.Scene.Saved.LevelIndex.Value);
        Assert.Equal(drawn, editor.Current.Lines);

        // Pinning: the level plays with any order winning; folding the bottom flap first makes it the first line.
        WaitForProof(game, editor);
        game.Click("Pin Button");
        game.Until(() => game.Scene.Editor.Play.IsPlaying && game.PlayingPaper is not null, "the level to fold on screen");
        game.Wait(1);
        // Holds on to this paper, because the fold count to watch is that of the very paper being
        // tapped.
        var paper = game.PlayingPaper!;
        // The point (4, 1) lies below the fold at y = 2.5 and right of the one at x = 2.5, so it
        // is on the bottom flap only and cannot be taken as a tap on the left one.
        game.Tap(game.PaperPoint(new Vector2(4, 1)));
        game.Until(() => paper.FoldCount == 1, "the bottom flap folded");
        // The count can rise before the fold's motion is over, so the full fold time and a small
        // margin pass before the next tap.
        game.Wait(GameComponents.PaperView.PaperView.FoldDuration + 0.1);
        // The point (1.5, 6) is left of x = 2.5 and above y = 2.5, so it picks the left flap and
        // misses the part just folded.
        game.Tap(game.PaperPoint(new Vector2(1.5f, 6)));
        game.Until(() => editor.Showing, "the editor back with the order pinned", 900);
        Assert.Equal([drawn[1], drawn[0]], editor.Current.Lines.ToArray());
        WaitForProof(game, editor);
        Assert.True(editor.Verdict!.Publishable, $"{editor.Verdict.Fault}: {editor.Verdict.Detail}");
        // The steps are indexes into the reordered lines: 0 is now the bottom fold, which was
        // drawn second, so a winning order of 0 then 1 is the order folded by hand.
        Assert.Equal([0, 1], editor.Verdict.Level!.SampleSuccessFoldSteps);

        // The pin is one step: undone, the lines are in their drawn order again.
        game.Click("Undo Button");
        Assert.Equal(drawn, editor.Current.Lines);
        Assert.Equal(2, game.Scene.Saved.LevelIndex.Value);
        Assert.Empty(game.Problems.Exceptions);
    }

    /// <summary>Frames until the proof of the latest change is in, each timed: the proof runs beside them, not in them.</summary>
    private static List<double> WaitForProof(GameInProcess game, LevelEditorScreen editor)
    {
        // Stays empty when no proof is pending at the call, so the count tells how many frames
        // passed during the proof.
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        while (editor.IsProving)
        {
            // This limit covers the whole wait, not one frame, and turns a proof that hangs into a
            // failed test.
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the proof did not finish within 30 s");
            var frame = Stopwatch.StartNew();
            game.Host.Step();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            // Gives the proof's thread some time between frames. The sleep comes after the frame's
            // time is taken, so it does not count in the measurements.
            Thread.Sleep(1);
        }
        // One more frame after the proof is in, left out of the timings, so that the screen can
        // show the verdict before a caller looks for its text.
        game.Host.Step();
        return frames;
    }

    /// <summary>The screen point over a paper point of the editor's sheet.</summary>
    private static Vector2 SheetPoint(GameInProcess game, Vector2 p)
    {
        // The sheet widget spans 9 paper units each way, from -0.5 to 8.5, which leaves half a
        // unit around a paper of 0 to 8. Paper x = 2.5 thus falls at 3/9, a third of the widget's
        // width. The rectangle is read anew on each call, so a moved sheet is still hit.
        var sheet = SceneQuery.ScreenRect(game.Find("Editor Sheet"));
        return new(sheet.X + ((p.X + 0.5f) / 9f * sheet.Width), sheet.Y + ((p.Y + 0.5f) / 9f * sheet.Height));
    }

    private static void Click(GameInProcess game, Vector2 p) => game.Tap(SheetPoint(game, p));

    /// <summary>Drags the pointer over the editor's sheet from one paper point to another, as a player's hand would.</summary>
    private static void Drag(GameInProcess game, Vector2 from, Vector2 to)
    {
        Vector2 Screen(Vector2 p) => SheetPoint(game, p);
        game.Host.Press(Screen(from));
        game.Host.Step();
        // Quarters are exact in binary, so t reaches exactly 1 and the last move lands on the end
        // point. A drag from y = 0 to y = 8 passes 2, 4, 6 and 8, with a frame after each so that
        // the game sees every position.
        for (var t = 0.25f; t <= 1; t += 0.25f)
        {
            game.Host.Move(Screen(Vector2.Lerp(from, to, t)));
            game.Host.Step();
        }
        game.Host.Release();
        game.Host.Step();
    }
}
