using System.Numerics;
using Crease.Engine;
using GameComponents.DesktopControls;
using GameComponents.PlayAids;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App.Tests.Driver;

/// <summary>What a player without a pointer presses next to fold a level's solution: the keys or the gamepad's buttons, chosen from what the screen shows.</summary>
internal static class NoPointerPlayer
{
    /// <summary>One press of the player's.</summary>
    public enum Press
    {
        Next,
        Previous,
        Up,
        Down,
        Left,
        Right,
        Confirm,
    }

    /// <summary>The line the solution's tap number <paramref name="step"/> folds, as the paper now lies.</summary>
    public static int SolutionLine(GamePaperView paper, Vector2[] taps, int step)
        => FoldTapPoint.FirstLineBeyond(paper, paper.ShowingLines, taps[step], paper.IconCenter);

    /// <summary>The press that brings the focus nearer <paramref name="line"/>, or folds it once it has the focus: Tab on the keyboard; on a gamepad the D-pad towards the line on screen.</summary>
    public static Press Toward(FocusNavigation focus, int line, InputDevice device)
    {
        if (focus.Showing && focus.Current.Line == line)
            return Press.Confirm;
        if (!focus.Showing)
            return device == InputDevice.Keyboard ? Press.Next : Press.Down;
        if (device == InputDevice.Keyboard)
        {
            // The shorter way round the Tab order: Shift+Tab when the line lies behind.
            var targets = focus.Targets;
            var from = IndexOf(targets, focus.Current);
            var to = IndexOf(targets, new FocusTarget(line, null));
            var forwards = ((to - from) % targets.Count + targets.Count) % targets.Count;
            return forwards <= targets.Count - forwards ? Press.Next : Press.Previous;
        }
        var d = focus.ScreenCentre(new FocusTarget(line, null)) - focus.ScreenCentre(focus.Current);
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? Press.Right : Press.Left) : (d.Y > 0 ? Press.Up : Press.Down);
    }

    private static int IndexOf(IReadOnlyList<FocusTarget> targets, FocusTarget target)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i] == target)
                return i;
        }
        return 0;
    }

    /// <summary>The key a press is on the keyboard.</summary>
    public static Key KeyOf(Press press) => press switch
    {
        Press.Next => Key.Tab,
        Press.Previous => Key.BackTab,
        Press.Up => Key.Up,
        Press.Down => Key.Down,
        Press.Left => Key.Left,
        Press.Right => Key.Right,
        _ => Key.Enter,
    };

    /// <summary>The button a press is on a gamepad.</summary>
    public static GamepadButton ButtonOf(Press press) => press switch
    {
        Press.Up => GamepadButton.DPadUp,
        Press.Left => GamepadButton.DPadLeft,
        Press.Right => GamepadButton.DPadRight,
        Press.Confirm => GamepadButton.A,
        _ => GamepadButton.DPadDown,
    };
}
