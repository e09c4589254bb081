/*
 * Plays the app's scene in this process with key presses and gamepad reports, and checks the
 * focus, the folds, the popups and the help lines. Start makes a game on the test's own directory;
 * Key and Pad then report input to the runtime and step the host, so a quick effect can be
 * asserted as soon as they return. Slower changes, such as a fold or a popup opening, are awaited
 * with game.Until before the next press. Each test disposes its game at the end of its method,
 * before Dispose deletes the directory.
 */
using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Reliability;
using Crease.Engine;

namespace Crease.App.Tests.Session;

/// <summary>Play without the pointer, in the scene the app builds, headless: the keyboard's keys and a simulated gamepad.</summary>
public sealed class KeyboardAndGamepadInSceneTests : IDisposable
{
    private const string PadName = "Test Pad";
    /// <summary>
    /// The test framework makes a new instance for each test and each theory case, so what one game
    /// writes here can't reach another.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-keys-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Returns only once PlayingPaper is set, which is why the tests can read it with "!" straight
    /// away. The gamepad is switched to automated here too, ahead of the reports that Pad makes.
    /// </summary>
    private GameInProcess Start(int level)
    {
        var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = level });
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps", 300);
        game.Host.Runtime.Gamepad.Automated = true;
        return game;
    }

    /// <summary>
    /// A press is reported as one event with no release to follow, so calling this twice gives two
    /// presses; Pad has to report the release itself.
    /// </summary>
    private static void Key(GameInProcess game, Key key)
    {
        game.Host.Runtime.Keyboard.ReportKeyPress(key);
        game.Host.Step();
    }

    /// <summary>Holds <paramref name="buttons"/> (and the stick) for a frame, then lets go for a frame.</summary>
    private static void Pad(GameInProcess game, GamepadButton[] buttons, Vector2 stick = default)
    {
        var pad = game.Host.Runtime.Gamepad;
        pad.ReportAutomated(true, PadName, buttons, stick);
        game.Host.Step();
        // The empty report lets the buttons go and centres the stick. Without this frame, two
        // calls with the same button would look like one long hold instead of two presses.
        pad.ReportAutomated(true, PadName, [], Vector2.Zero);
        game.Host.Step();
    }

    private static void Pad(GameInProcess game, GamepadButton button) => Pad(game, [button]);

    /// <summary>
    /// Turns an abstract press into the key or the button that stands for it, so that one test body
    /// can serve both devices.
    /// </summary>
    private static void Do(GameInProcess game, InputDevice device, NoPointerPlayer.Press press)
    {
        if (device == InputDevice.Keyboard)
            Key(game, NoPointerPlayer.KeyOf(press));
        else
            Pad(game, NoPointerPlayer.ButtonOf(press));
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void A_level_is_won_by_moving_the_focus_over_its_lines_and_folding_them_without_the_pointer(InputDevice device)
    {
        using var game = Start(level: 3);
        var focus = game.Scene.Focus;
        var paper = game.PlayingPaper!;
        var taps = paper.SceneObject.GetComponentInParent<GameComponents.LevelView.LevelInfo>()!.solutionTaps;
        // Keeps the test meaningful if the level's content changes: with fewer folds the loop
        // below would prove little about moving from line to line.
        Assert.True(taps.Length >= 3, "the level should need a few folds");
        Assert.False(focus.Showing);

        for (var step = 0; step < taps.Length; step++)
        {
            // Asked for again at each step, with the paper as the earlier folds have left it.
            var line = NoPointerPlayer.SolutionLine(paper, taps, step);
            // The focus must be showing as well as on the line: it starts hidden, so the first
            // step needs at least one press. Twenty presses are allowed; if the focus is still
            // elsewhere after them, the assert fails instead of the loop running on for ever.
            for (var presses = 0; !(focus.Showing && focus.Current.Line == line); presses++)
            {
                Assert.True(presses < 20, $"the focus never reached line {line} (it is on {focus.Current})");
                Do(game, device, NoPointerPlayer.Toward(focus, line, device));
            }
            Assert.True(game.Scene.Focus.highlight!.Showing, "the focused line is not marked");
            Do(game, device, NoPointerPlayer.Press.Confirm);
            // Two waits: first the count passes the step (step 0 needs a count of 1), then the
            // paper takes taps again, so that the next press doesn't land in the middle of a fold.
            // The last fold may end play instead, hence the IsPlaying test in both.
            game.Until(() => paper.FoldCount > step || !paper.IsPlaying, $"fold {step + 1} of {taps.Length}", 120);
            game.Until(() => paper.IsWaitingForTap || !paper.IsPlaying, "the fold's end", 120);
        }

        game.Until(() => game.Scene.Saved.LevelIndex.Value == 4, "the win moving the saved level on", 900);
        // The device under test was the last one used and the pointer isn't held, so the win is
        // not the work of a simulated click.
        Assert.Equal(device, game.Host.Runtime.LastInputDevice);
        Assert.False(game.Host.Runtime.Pointer.Held);
        Assert.Empty(game.Problems.Exceptions);
    }

    [Fact]
    public void Backspace_and_B_unfold_and_the_pointer_hides_the_focus_until_a_key_shows_it_again()
    {
        using var game = Start(level: 3);
        var paper = game.PlayingPaper!;
        var focus = game.Scene.Focus;
        // Tab brings up the focus, on a line of the paper, and Space then folds that line.
        Key(game, Engine.Key.Tab);
        Key(game, Engine.Key.Space);
        game.Until(() => paper.FoldCount == 1 && paper.IsWaitingForTap, "the fold by Space");
        Key(game, Engine.Key.Backspace);
        game.Until(() => paper.FoldCount == 0 && paper.IsWaitingForTap, "the unfold by Backspace");
        // No move is needed first: the focus is still on its line after the unfold, so A folds it
        // again.
        Pad(game, GamepadButton.A);
        game.Until(() => paper.FoldCount == 1 && paper.IsWaitingForTap, "the fold by A");
        Pad(game, GamepadButton.B);
        game.Until(() => paper.FoldCount == 0 && paper.IsWaitingForTap, "the unfold by B");
        Assert.True(focus.Showing);

        // A tap outside the paper: the pointer is in use, the focus goes, and comes back where it was.
        var before = focus.Current;
        game.Tap(new Vector2(270, 300));
        game.Host.Step(2);
        Assert.False(focus.Showing);
        Assert.False(game.Scene.Focus.highlight!.Showing);
        // With the focus hidden, Enter only shows it again, on the target it had. The fold count
        // of 0 below proves that the same press did not fold the line too.
        Key(game, Engine.Key.Enter);
        Assert.True(focus.Showing);
        Assert.Equal(before, focus.Current);
        Assert.Equal(0, paper.FoldCount);
    }

    [Fact]
    public void Every_button_of_the_play_screen_takes_the_focus_and_presses_as_a_click_does()
    {
        using var game = Start(level: 3);
        var focus = game.Scene.Focus;
        Key(game, Engine.Key.Tab);
        var names = new HashSet<string>();
        // One Tab for each target goes once round the ring. The name is read before the move, so
        // the target the first Tab landed on counts too; targets without a widget are passed over.
        for (var i = 0; i < focus.Targets.Count; i++)
        {
            if (focus.Current.Widget is { } widget)
                names.Add(widget.Name);
            Key(game, Engine.Key.Tab);
        }
        foreach (var button in new[] { "Shop Button", "Settings Button", "Daily Button", "Restart Button", "Levels Button", "Skip Button", "Hint Button" })
            Assert.Contains(button, names);
        // Shift+Tab goes back over the same ring.
        var forwards = focus.Current;
        Key(game, Engine.Key.Tab);
        Key(game, Engine.Key.BackTab);
        Assert.Equal(forwards, focus.Current);

        // Enter on the Themes (shop) button opens the shop, as a click does; Escape closes it.
        while (focus.Current.Widget?.Name != "Shop Button")
            Key(game, Engine.Key.Tab);
        Key(game, Engine.Key.Enter);
        // TopPopup gives null while no popup is open, so the opening is tested through "?." and
        // the closing is a wait for null.
        var controls = game.Scene.Keys;
        game.Until(() => controls.TopPopup()?.SceneObject.Name.Contains("Shop", StringComparison.Ordinal) == true, "the shop opening");
        Key(game, Engine.Key.Escape);
        game.Until(() => controls.TopPopup() is null, "the shop closing");
    }

    [Fact]
    public void In_a_popup_the_keys_and_the_gamepad_move_between_its_buttons_press_them_and_close_it()
    {
        using var game = Start(level: 3);
        var focus = game.Scene.Focus;
        var settings = game.Scene.Ui.Settings;

        Pad(game, GamepadButton.Start);
        game.Until(() => settings.Showing, "Start opening the settings");
        // The first press after the popup opens must leave the focus showing, with its targets
        // already narrowed to the popup's own.
        Pad(game, GamepadButton.DPadDown);
        Assert.True(focus.Showing);
        Assert.All(focus.Targets, t => Assert.True(IsUnder(t.Widget!, settings.SceneObject), $"{t.Widget!.Name} is not in the settings"));
        Assert.True(focus.Targets.Count >= 5, "the settings' switches and buttons should all take the focus");

        // The sound switch, pressed with A, turns the sound off as a click would.
        var sound = game.Scene.Saved.SoundOn;
        // Read before the press, so the test asks only that the value flips and doesn't depend on
        // the sound being on at first.
        var soundWas = sound.Value;
        var soundSwitch = game.Find("Sound Switch").SceneObject;
        // Goes round the targets at most once; if the switch is never reached, the assert after
        // the loop fails instead of the test hanging.
        for (var i = 0; i < focus.Targets.Count && focus.Current.Widget != soundSwitch; i++)
            Pad(game, GamepadButton.DPadDown);
        Assert.Equal(soundSwitch, focus.Current.Widget);
        Pad(game, GamepadButton.A);
        Assert.NotEqual(soundWas, sound.Value);

        // The stick, pushed well over, moves as the D-pad does.
        var before = focus.Current;
        // No button is held, and Pad centres the stick again in its second frame, so this is a
        // single push.
        Pad(game, [], new Vector2(0, -0.9f));
        Assert.NotEqual(before, focus.Current);

        Pad(game, GamepadButton.B);
        game.Until(() => !settings.Showing, "B closing the settings");
        Key(game, Engine.Key.Escape);
        game.Until(() => settings.Showing, "Escape opening the settings");
        // Start opened the settings at the top of this test and closes them here, even though a
        // key opened them this time: the way out doesn't depend on the device used for the way in.
        Pad(game, GamepadButton.Start);
        game.Until(() => !settings.Showing, "Start closing the settings");
    }

    [Fact]
    public void A_gamepad_plugged_in_while_the_game_runs_is_taken_up()
    {
        using var game = Start(level: 3);
        var pad = game.Host.Runtime.Gamepad;
        var connections = new List<(bool, string?)>();
        pad.ConnectionChanged += (connected, name) => connections.Add((connected, name));
        // The pad is reported absent first, so that the report below is a real change of
        // connection, made while the game is running.
        pad.ReportAutomated(false, null, [], Vector2.Zero);
        game.Host.Step(5);
        Assert.False(pad.Connected);

        pad.ReportAutomated(true, PadName, [], Vector2.Zero);
        game.Host.Step();
        Assert.True(pad.Connected);
        // Looks at the last event only, since the unplugging above may have added one of its own.
        Assert.Equal((true, PadName), connections[^1]);
        Pad(game, GamepadButton.DPadRight);
        Assert.True(game.Scene.Focus.Showing);
    }

    [Fact]
    public void The_help_lines_name_the_keys_or_the_buttons_of_what_the_player_last_pressed_with()
    {
        using var game = Start(level: 0);
        var fold = game.Find("help-fold").SceneObject.GetComponent<Label>()!;
        var unfold = game.Find("help-unfold").SceneObject.GetComponent<Label>()!;
        (string, string) Lines() => (fold.Text, unfold.Text);
        // Taken before any key or button is pressed, so it holds the wording for the pointer; the
        // end of the test compares against it. Lines reads the labels afresh at each call.
        var pointer = Lines();
        Assert.Contains("Click", pointer.Item1, StringComparison.Ordinal);
        // Found by name among the scene's objects and kept, because the test goes on to watch it
        // being switched on, off and on again.
        var hand = SceneQuery.All(game.Host.Runtime).First(o => o.Name == "Tutorial Hand");
        game.Until(() => hand.ActiveSelf, "the tutorial hand showing where to click");

        Key(game, Engine.Key.Tab);
        game.Host.Step();
        Assert.False(hand.ActiveSelf, "the hand that shows where to click stays for a player on the keys");
        var keys = Lines();
        Assert.Contains("Tab", keys.Item1, StringComparison.Ordinal);
        Assert.Contains("Backspace", keys.Item2, StringComparison.Ordinal);

        Pad(game, GamepadButton.DPadRight);
        var pad = Lines();
        Assert.Contains("A", pad.Item1, StringComparison.Ordinal);
        Assert.Contains("B", pad.Item2, StringComparison.Ordinal);
        Assert.NotEqual(keys, pad);

        // A single tap has to bring back both the first wording, exactly, and the hand.
        game.Tap(new Vector2(270, 900));
        game.Host.Step(2);
        Assert.Equal(pointer, Lines());
        Assert.True(hand.ActiveSelf, "the hand does not come back for the pointer");
    }

    [Fact]
    public void The_settings_open_the_map_of_keys_and_buttons_and_the_keys_close_it_again()
    {
        using var game = Start(level: 3);
        var focus = game.Scene.Focus;
        Key(game, Engine.Key.Escape);
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings opening");
        Key(game, Engine.Key.Tab);
        for (var i = 0; i < focus.Targets.Count && focus.Current.Widget?.Name != "Controls"; i++)
            Key(game, Engine.Key.Tab);
        // The loop above stops after one round whether or not it found the button, so this assert
        // tells the two apart before Enter is pressed.
        Assert.Equal("Controls", focus.Current.Widget?.Name);
        Key(game, Engine.Key.Enter);
        var controls = game.Scene.Keys;
        game.Until(() => controls.TopPopup() is GameComponents.DesktopControls.PopupControls, "the map of keys and buttons opening");
        // The focus follows into the popup just opened: its one button, Close.
        game.Host.Step();
        Assert.True(focus.Showing);
        Assert.Equal("Close", focus.Current.Widget?.Name);
        foreach (var caption in new[] { "Tab, Shift+Tab, arrows", "D-pad, left stick", "Enter, Space", "Backspace, Z", "Start", "F11" })
            Assert.NotNull(game.FindText(caption));

        Key(game, Engine.Key.Escape);
        // Escape closes just the top popup. The settings stayed open under the map, so the wait is
        // for them to be on top again, not for null.
        game.Until(() => controls.TopPopup() == game.Scene.Ui.Settings, "the map closing back to the settings");
    }

    [Fact]
    public void The_share_sheet_over_the_game_is_worked_with_the_keys_and_closed_with_B()
    {
        using var game = Start(level: 3);
        var focus = game.Scene.Focus;
        var sheet = game.Scene.Analytics.ShareSheet;
        Key(game, Engine.Key.Escape);
        game.Until(() => game.Scene.Ui.Settings.Showing, "the settings opening");
        Key(game, Engine.Key.Tab);
        for (var i = 0; i < focus.Targets.Count && focus.Current.Widget?.Name != "Share"; i++)
            Key(game, Engine.Key.Tab);
        // If the loop ended without reaching Share, the wait for the sheet below would fail.
        Key(game, Engine.Key.Enter);
        game.Until(() => sheet.IsShowing, "the share sheet opening");
        // Its buttons take presses once its entrance is over; the focus goes to them then, with no key pressed.
        game.Until(() => focus.Showing && focus.Current.Widget is { } w && IsUnder(w, sheet.Root!), "the focus on the share sheet");

        // The focus is on the sheet's own buttons now, not on the settings under it.
        Assert.All(focus.Targets, t => Assert.True(IsUnder(t.Widget!, sheet.Root!), $"{t.Widget!.Name} is not on the share sheet"));
        // The sheet's Cancel must be among the targets, so a player without a pointer can leave by
        // a button as well as with B.
        Assert.Contains(focus.Targets, t => t.Widget == sheet.ButtonFor(Crease.Services.Share.ShareTarget.Cancel)!.SceneObject);
        Pad(game, GamepadButton.B);
        game.Until(() => !sheet.IsShowing, "B closing the share sheet");
        // One press of B closes one layer: the sheet goes and the settings stay.
        Assert.True(game.Scene.Ui.Settings.Showing, "the settings under the sheet went too");
    }

    /// <summary>
    /// Climbs from the widget through its parents until it meets the root or runs out of parents.
    /// The root counts as under itself. A button in a row on the sheet is found at the third look
    /// (button, row, sheet); a switch of the settings climbs to the top without meeting the sheet
    /// and gives false.
    /// </summary>
    private static bool IsUnder(SceneObject widget, SceneObject root)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
                return true;
        }
        return false;
    }
}
