/*
 * Plays a level without the pointer and checks that the focus can be seen on the drawn screen.
 * `WinLevelWith` serves both the keyboard and the gamepad test: its script asks `NoPointerPlayer`
 * for one press at a time, sends it by the chosen device and waits for the focus or the paper to
 * respond. The theme test instead switches through the themes, captures the finished frame and
 * lets `CountStandingOut` count the visible focus pixels, first on a line and then on a button.
 * Scripts leave their results in captured locals, which are asserted after `WindowGame.Run`
 * returns.
 */
using System.Collections;
using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using GameComponents.Accessibility;

namespace Crease.App.Tests.GameWindow;

/// <summary>Play without the pointer in the scene the app builds, in a real window: the real keyboard, a simulated gamepad, and the focus as it is drawn in every theme.</summary>
[Collection(DisplayCollection.Name)]
public sealed class NoPointerWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the progress
    /// another one saved.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-nopointer-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void A_full_level_is_won_with_the_real_keyboard_alone() => WinLevelWith(InputDevice.Keyboard);

    [WindowFact]
    public void A_full_level_is_won_with_a_simulated_gamepad_alone() => WinLevelWith(InputDevice.Gamepad);

    /// <summary>
    /// Wins level 3 with one device. Success is judged by the saved level index reaching 4 and by
    /// the engine naming that same device as the last one used.
    /// </summary>
    private void WinLevelWith(InputDevice device)
    {
        var won = false;
        var game = WindowGame.Run(_directory, Script, options: new SceneOptions { ContentDirectory = "", StartLevel = 3 });
        Assert.True(won, "the level was not won");
        Assert.Empty(game.ErrorsBesideAdLoads);

        IEnumerator Script(WindowGame g)
        {
            var runtime = EngineRuntime.Current;
            // Set before any press, since `Pad` feeds the gamepad through `ReportAutomated`; it
            // stays off in the keyboard run.
            runtime.Gamepad.Automated = device == InputDevice.Gamepad;
            var focus = g.Scene.Focus;
            var paper = g.PlayingPaper!;
            var taps = g.SolutionTaps();
            for (var step = 0; step < taps.Length; step++)
            {
                // Worked out anew for each step, from the paper as the folds so far have left it.
                var line = NoPointerPlayer.SolutionLine(paper, taps, step);
                var presses = 0;
                NoPointerPlayer.Press press;
                // Each pass sends one press chosen from the current focus, and `Confirm` ends the
                // loop. A line two moves away thus takes three passes: move, move, confirm.
                do
                {
                    press = NoPointerPlayer.Toward(focus, line, device);
                    // Taken before the press so the wait below has something to compare with. Both
                    // parts matter: a press may only make the focus show, without moving it to
                    // another target.
                    var (before, wasShowing) = (focus.Current, focus.Showing);
                    yield return device == InputDevice.Keyboard ? g.Key(KeyName(press)) : Pad(NoPointerPlayer.ButtonOf(press));
                    // The next press is chosen from where this one left the focus: a busy machine may take a while to deliver a key.
                    if (press != NoPointerPlayer.Press.Confirm)
                        yield return g.Until(() => focus.Current != before || focus.Showing != wasShowing, $"the focus moving from {before}");
                    // Bounds the search at 20 presses per fold, the confirming one included; the
                    // 21st fails the run instead of circling forever.
                    if (++presses > 20)
                    {
                        g.Fail($"the focus never reached line {line}");
                        yield break;
                    }
                }
                while (press != NoPointerPlayer.Press.Confirm);
                // First the fold must be counted, then the paper must come to rest, or the next
                // line would be chosen in the middle of a fold. After the last fold the paper may
                // never wait for a tap again, so the end of play satisfies both waits.
                yield return g.Until(() => paper.FoldCount > step || !paper.IsPlaying, $"fold {step + 1}");
                yield return g.Until(() => paper.IsWaitingForTap || !paper.IsPlaying, $"the end of fold {step + 1}");
            }
            yield return g.Until(() => g.Scene.Saved.LevelIndex.Value == 4, "the win", 15);
            // Guards against a win in which some other device gave the last input.
            g.Check(runtime.LastInputDevice == device, $"the last input was {runtime.LastInputDevice}");
            won = g.Scene.Saved.LevelIndex.Value == 4;
        }
    }

    /// <summary>
    /// The names `g.Key` is given for each press. `Confirm` has no arm of its own and falls to
    /// "Return", as would any press added later without an arm.
    /// </summary>
    private static string KeyName(NoPointerPlayer.Press press) => press switch
    {
        NoPointerPlayer.Press.Next => "Tab",
        NoPointerPlayer.Press.Previous => "shift+Tab",
        NoPointerPlayer.Press.Up => "Up",
        NoPointerPlayer.Press.Down => "Down",
        NoPointerPlayer.Press.Left => "Left",
        NoPointerPlayer.Press.Right => "Right",
        _ => "Return",
    };

    /// <summary>Holds a button of the simulated gamepad for a few frames, then lets go.</summary>
    private static IEnumerator Pad(GamepadButton button)
    {
        var pad = EngineRuntime.Current.Gamepad;
        // The button counts as held until the next report. The empty list then releases it, and
        // the two frames after that keep a following press of the same button from merging with
        // this one.
        pad.ReportAutomated(true, "Test Pad", [button], Vector2.Zero);
        yield return WindowGame.Frames(3);
        pad.ReportAutomated(true, "Test Pad", [], Vector2.Zero);
        yield return WindowGame.Frames(2);
    }

    [WindowFact]
    public void The_focus_on_a_line_and_on_a_button_stands_out_in_every_theme()
    {
        // Collects a message for each failing theme, so one run names them all instead of stopping
        // at the first.
        var facts = new List<string>();
        var game = WindowGame.Run(_directory, Script, options: new SceneOptions { ContentDirectory = "", StartLevel = 3 });
        Assert.Empty(game.ErrorsBesideAdLoads);
        Assert.True(facts.Count == 0, string.Join(Environment.NewLine, facts));

        IEnumerator Script(WindowGame g)
        {
            var runtime = EngineRuntime.Current;
            var focus = g.Scene.Focus;
            var manager = g.Scene.ThemeManager;
            runtime.Keyboard.ReportKeyPress(Key.Tab);
            yield return WindowGame.Frames(2);
            var line = focus.Current;
            g.Check(line.Line >= 0, "the first Tab does not focus a line");
            var ids = manager.GetThemes().Select(t => t.Id).ToArray();
            g.Check(ids.Length >= 8, $"only {ids.Length} themes");
            foreach (var id in ids)
            {
                manager.CurrentTheme = manager.GetTheme(id);
                // The new theme gets three frames to reach the screen, and the capture waits for
                // the end of a frame so that it reads a finished picture.
                yield return WindowGame.Frames(3);
                yield return Wait.EndOfFrame;
                var shot = Screenshot.Capture();
                // The rails lie either side of the line's middle; plain paper lies beyond them, where the first tap goes.
                var middle = focus.ScreenCentre(line);
                var paper = shot.At(WindowGame.Pixel(g.PaperPoint(g.SolutionTaps()[0])));
                // A radius of 14 covers a square of 29 by 29, or 841 pixels, of which 20 must
                // stand out.
                var standOut = CountStandingOut(shot, middle, 14, paper);
                if (standOut < 20)
                    facts.Add($"{id}: only {standOut} pixels of the line's focus stand out from the paper {paper}");
            }
            // The ring, on a button over the background.
            while (focus.Current.Widget?.Name != "Settings Button")
            {
                // One Tab per frame, so the loop's condition sees where the last one took the
                // focus before another is sent.
                runtime.Keyboard.ReportKeyPress(Key.Tab);
                yield return null;
            }
            foreach (var id in ids)
            {
                manager.CurrentTheme = manager.GetTheme(id);
                yield return WindowGame.Frames(3);
                yield return Wait.EndOfFrame;
                var shot = Screenshot.Capture();
                var ring = g.Scene.Focus.highlight!.RingRect;
                // Just outside the ring: the background the ring is drawn on.
                var around = shot.At(((int)ring.XMin - 3, (int)ring.Center.Y));
                // Centred 4 pixels inside the ring's left edge with a radius of 4, the square
                // spans the edge itself to 8 pixels within: 81 pixels, of which 10 must stand out.
                // The ground colour comes from 3 pixels outside that edge.
                var standOut = CountStandingOut(shot, new Vector2(ring.XMin + 4, ring.Center.Y), 4, around);
                if (standOut < 10)
                    facts.Add($"{id}: only {standOut} pixels of the button's ring stand out from the background {around}");
            }
        }
    }

    /// <summary>Pixels of the focus's own colours (its blue, its white) within <paramref name="radius"/> of <paramref name="centre"/> that keep a contrast of 3 against <paramref name="ground"/>.</summary>
    private static int CountStandingOut(Screenshot shot, Vector2 centre, int radius, Color ground)
    {
        var blue = LineLooks.Focus.Color;
        var count = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var (x, y) = ((int)centre.X + dx, (int)centre.Y + dy);
                // A square near the window's border is cut off there; pixels outside the capture
                // are skipped, not counted as failures.
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                    continue;
                var c = shot.At((x, y));
                var ours = shot.Distance((x, y), blue) < 60 || (c.R > 0.92f && c.G > 0.92f && c.B > 0.92f);
                // Colour alone is not enough: a white pixel on nearly white paper passes as the
                // focus's own, yet its contrast is close to 1 and it is left out.
                if (ours && LineLooks.ContrastRatio(c, ground) >= LineLooks.MinimumContrast)
                    count++;
            }
        }
        return count;
    }
}
