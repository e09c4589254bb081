using System.Numerics;
using Crease.Engine;

namespace Crease.Game.Tests.Paper;

public sealed class PlayLoopTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    [Fact]
    public void A_tap_beyond_a_line_folds_the_flap_over_it_and_a_tap_on_the_icon_side_unfolds_it()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var flat = scene.Vertices;
        Assert.Equal([0, 1], scene.Paper.ShowingLines);

        scene.TapAndSettle(0.8f, 0);

        Assert.Equal([0], scene.Paper.FoldedLines);
        Assert.Equal([1], scene.Paper.ShowingLines);
        var folded = scene.Vertices;
        for (var i = 0; i < flat.Length; i++)
        {
            // Whole triangles beyond x = 0.5 are mirrored onto the paper, two height steps nearer the viewer.
            var triangle = i / 3 * 3;
            // Triangles do not share vertexes, so the three corners are judged together: a corner
            // at exactly x = 0.5 occurs in triangles on both sides and cannot tell alone which one
            // it belongs to.
            var moves = flat[triangle].X >= 0.5f && flat[triangle + 1].X >= 0.5f && flat[triangle + 2].X >= 0.5f;
            // A half turn about x = 0.5 sends x to 1 - x, so the edge at 1 lands on 0. The axis is
            // one step up at z = -0.01, which carries z = 0 to -0.02.
            var expected = moves ? new Vector3(1 - flat[i].X, flat[i].Y, -0.02f) : flat[i];
            AssertNear(expected, folded[i]);
            // The viewer is on the negative z side, so flat paper has normal -1 and a flap showing
            // its back has +1.
            AssertNear(new Vector3(0, 0, moves ? 1 : -1), scene.Normals[i]);
        }

        scene.TapAndSettle(0, 0);

        Assert.Empty(scene.Paper.FoldedLines);
        Assert.Equal([0, 1], scene.Paper.ShowingLines);
        var restored = scene.Vertices;
        for (var i = 0; i < flat.Length; i++)
            AssertNear(flat[i], restored[i]);
        Assert.All(scene.Normals, n => AssertNear(new Vector3(0, 0, -1), n));
        Assert.Equal((1, 1), (scene.FoldsStarted, scene.UnfoldsStarted));
        Assert.Equal([50, 50], scene.Vibrator.Durations);
    }

    [Fact]
    public void The_fold_turns_linearly_from_where_it_started_over_a_quarter_of_a_second()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        // This corner is found while the sheet is still flat, so exact comparison works; its index
        // then follows the same vertex through the turn.
        var corner = Array.FindIndex(scene.Vertices, v => v.X == 1 && v.Y == -1);

        scene.Tap(0.8f, 0); // the press frame starts the fold, the release frame is its first step
        scene.Host.Step(4);

        // Five frames of 1/60 s of 0.25 s: a sixth of a turn about the axis x = 0.5 at z = −0.01.
        var angle = MathF.PI / 3;
        // The corner starts 0.5 beside the axis and 0.01 behind it. Turned by 60 degrees it stands
        // at about x = 0.759, z = -0.438.
        var expected = new Vector3(0.5f + (0.5f * MathF.Cos(angle)) + (0.01f * MathF.Sin(angle)), -1, -0.01f + (0.01f * MathF.Cos(angle)) - (0.5f * MathF.Sin(angle)));
        AssertNear(expected, scene.Vertices[corner]);
        // A line counts as folded only once its turn has ended.
        Assert.Empty(scene.Paper.FoldedLines);

        // That makes 17 frames, about 0.283 seconds, so the turn of 0.25 seconds is over.
        scene.Host.Step(12);
        AssertNear(new Vector3(0, -1, -0.02f), scene.Vertices[corner]);
        Assert.Equal([0], scene.Paper.FoldedLines);
    }

    [Fact]
    public void A_mesh_written_by_someone_else_during_a_fold_shows_the_whole_paper_again_on_the_next_frame()
    {
        var expected = FoldedOnce(); // one engine run at a time, so the undisturbed fold is played first
        using var scene = PaperScene.Start(TestLevel.TwoLines());

        scene.Tap(0.8f, 0);
        scene.Host.Step(3);
        // Frames after the first write only the turning vertexes; a stranger's write must not stay on screen.
        var mesh = scene.Paper.Mesh!;
        // Zeros wipe the still vertexes too; if the paper went on writing only the turning ones,
        // the rest would stay collapsed at the origin.
        mesh.SetVertices(new Vector3[mesh.VertexCount]);
        mesh.SetNormals(new Vector3[mesh.VertexCount]);
        scene.Settle();

        var folded = scene.Vertices;
        Assert.Equal(expected.Length, folded.Length);
        for (var i = 0; i < expected.Length; i++)
            AssertNear(expected[i], folded[i]);
        // A normal left over from the foreign write would have length 0.
        Assert.All(scene.Normals, n => Assert.Equal(1, n.Length(), 4));
    }

    /// <summary>
    /// Plays the same fold undisturbed and returns its final positions. The scene is disposed on
    /// return, before the caller starts its own.
    /// </summary>
    private static Vector3[] FoldedOnce()
    {
        using var reference = PaperScene.Start(TestLevel.TwoLines());
        reference.TapAndSettle(0.8f, 0);
        Assert.Equal([0], reference.Paper.FoldedLines);
        return reference.Vertices;
    }

    [Fact]
    public void Each_new_flap_lies_one_height_step_beyond_the_lowest_layer()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var topRight = Array.FindIndex(scene.Vertices, v => v.X == 1 && v.Y == 1);
        var topLeft = Array.FindIndex(scene.Vertices, v => v.X == -1 && v.Y == 1);

        scene.TapAndSettle(0.8f, 0);
        AssertNear(new Vector3(0, 1, -0.02f), scene.Vertices[topRight]);

        scene.TapAndSettle(0, 0.8f);

        // The second axis lies at −0.02 − 0.01: flat paper lands at −0.06, the first flap at −0.04.
        AssertNear(new Vector3(-1, 0, -0.06f), scene.Vertices[topLeft]);
        // Half a turn about the axis at z = -0.03 maps z to -0.06 - z, so -0.02 becomes -0.04 and
        // the layers swap their order. This corner has been folded twice: (1, 1) to (0, 1) to (0,
        // 0).
        AssertNear(new Vector3(0, 0, -0.04f), scene.Vertices[topRight]);
    }

    [Fact]
    public void Lines_held_back_by_a_show_condition_appear_after_their_fold_and_go_when_it_is_undone()
    {
        // The grid is cut at each line's position, so no triangle straddles a line and each can
        // turn as a whole.
        var level = TestLevel.Grid([-0.5f, 0.5f], [0.5f]);
        level.Line(new(0.5f, -1), new(0.5f, 1));
        level.Line(new(-1, 0.5f), new(1, 0.5f));
        level.Line(new(-0.5f, -1), new(-0.5f, 1));
        level.ShowAfter(2, 0);
        using var scene = PaperScene.Start(level);
        Assert.Equal([0, 1], scene.Paper.ShowingLines);
        Assert.Equal(2, ActiveStrips(scene));

        scene.TapAndSettle(0.8f, 0);
        Assert.Equal([1, 2], scene.Paper.ShowingLines);
        Assert.Equal(2, ActiveStrips(scene));

        scene.TapAndSettle(0, 0);
        Assert.Equal([0, 1], scene.Paper.ShowingLines);
        Assert.Equal(2, ActiveStrips(scene));
        // Three different lines have been shown by now, yet there are still two strip objects: a
        // strip freed by one line is used again for another.
        Assert.Equal(2, scene.Strips.Transform.ChildCount);
    }

    [Fact]
    public void A_showing_line_is_drawn_nearer_the_viewer_than_every_flap_and_back_on_the_sheet_once_unfolded()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());

        scene.TapAndSettle(0.8f, 0);

        // Line 1 (y = 0.5) runs partly under the folded flap; its strip lies above it.
        var strip = Assert.Single(scene.Strips.Transform.Children, c => c.SceneObject.ActiveSelf);
        // Smaller z is nearer the viewer, so the strip must lie below the lowest vertex, here the
        // flap at -0.02.
        Assert.True(strip.Position.Z < scene.Vertices.Min(v => v.Z), $"strip at z = {strip.Position.Z}");

        scene.TapAndSettle(0, 0);
        Assert.All(scene.Strips.Transform.Children.Where(c => c.SceneObject.ActiveSelf), c => Assert.Equal(0, c.Position.Z));
    }

    [Fact]
    public void A_wrong_order_holds_its_picture_shakes_and_unfolds_everything_back_to_the_starting_lines()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var origin = scene.Paper.Transform.Position;
        var flat = scene.Vertices;
        var wrongOrders = 0;
        scene.Paper.onWrongOrder.AddListener(() => wrongOrders++);

        scene.TapAndSettle(0, 0.8f);
        scene.Tap(0.8f, 0);
        scene.Host.StepSeconds(0.25); // the last fold ends; the wrong picture is held for the player to see
        Assert.Equal([50, 50], scene.Vibrator.Durations);
        // The wait stops shortly before the hold runs out, and the next 0.2 seconds carry the run
        // past it into the shake.
        scene.Host.StepSeconds(GameComponents.PaperView.PaperView.WrongOrderHoldSeconds - 0.1);
        Assert.Equal(0, wrongOrders);

        scene.Host.StepSeconds(0.2);
        Assert.Equal([50, 50, 200], scene.Vibrator.Durations);
        Assert.Equal(1, wrongOrders); // with the buzz, for the scene's sound
        var offsets = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            offsets.Add(Vector3.Distance(origin, scene.Paper.Transform.Position));
            scene.Host.Step();
        }
        // The shake stays within 0.1 of the resting place; the small extra allows for rounding.
        Assert.All(offsets, d => Assert.InRange(d, 0, 0.1f + 1e-6f));
        Assert.True(offsets.Distinct().Count() > 5, "the paper should move to a new place every frame of the shake");

        // One second covers the rest of the shake and both unfolds, each of which adds its own 50
        // to the vibrations.
        scene.Host.StepSeconds(1);
        Assert.Equal(origin, scene.Paper.Transform.Position);
        Assert.Empty(scene.Paper.FoldedLines);
        Assert.Equal([0, 1], scene.Paper.ShowingLines);
        Assert.Equal(2, scene.UnfoldsStarted);
        Assert.Equal([50, 50, 200, 50, 50], scene.Vibrator.Durations);
        Assert.Equal(0, scene.Wins);
        var restored = scene.Vertices;
        for (var i = 0; i < flat.Length; i++)
            AssertNear(flat[i], restored[i]);

        // Unlike a win, a wrong order leaves the paper in play, so a new attempt can start.
        scene.TapAndSettle(0.8f, 0);
        Assert.Equal([0], scene.Paper.FoldedLines);
    }

    [Fact]
    public void The_right_order_wins_once_and_the_paper_then_takes_no_more_taps()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());

        scene.TapAndSettle(0.8f, 0);
        scene.TapAndSettle(0, 0.8f);

        Assert.Equal(1, scene.Wins);
        // Two folds give 50 each and the win adds 100.
        Assert.Equal([50, 50, 100], scene.Vibrator.Durations);
        Assert.False(scene.Paper.IsPlaying);

        // The tap at the centre would unfold a line if the paper were still playing, so the
        // unchanged list and zero unfolds show that input is off.
        scene.TapAndSettle(0, 0);
        scene.TapAndSettle(-0.8f, -0.8f);
        Assert.Equal([0, 1], scene.Paper.FoldedLines);
        Assert.Equal(1, scene.Wins);
        Assert.Equal(0, scene.UnfoldsStarted);
    }

    [Fact]
    public void Presses_during_a_fold_are_not_seen()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());

        scene.Tap(0.8f, 0);
        // A tap takes a press frame and a release frame, so all three end within six frames, 0.1
        // seconds, while the first fold still turns. The long wait afterwards shows that the
        // presses were not queued either.
        scene.Tap(0, 0.8f);
        scene.Tap(0, 0);
        scene.Host.StepSeconds(1);

        Assert.Equal([0], scene.Paper.FoldedLines);
        Assert.Equal((1, 0), (scene.FoldsStarted, scene.UnfoldsStarted));
    }

    [Fact]
    public void A_press_over_the_interface_is_ignored()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        // The button sits exactly where the tap will land. Repeating that tap once the button is
        // gone proves that the button blocked it, not the place.
        var button = new Button(scene.ScreenPoint(0.8f, 0));
        EventSystem.Current.AddRaycaster(button);

        scene.TapAndSettle(0.8f, 0);
        Assert.Empty(scene.Paper.FoldedLines);

        EventSystem.Current.RemoveRaycaster(button);
        scene.TapAndSettle(0.8f, 0);
        Assert.Equal([0], scene.Paper.FoldedLines);
    }

    [Fact]
    public void When_two_showing_lines_separate_the_tap_from_the_icon_only_the_first_one_folds()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());

        scene.TapAndSettle(0.8f, 0.8f);

        Assert.Equal([0], scene.Paper.FoldedLines);
    }

    [Fact]
    public void A_tap_that_would_change_nothing_nudges_the_paper_sideways_and_leaves_it_where_it_was()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var nudges = 0;
        scene.Paper.onTapWithoutFold.AddListener(() => nudges++);
        var rest = scene.Paper.Transform.Position;

        scene.Tap(0, 0); // on the icon's side of every line, with nothing folded to unfold
        var offsets = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            offsets.Add(scene.Paper.Transform.Position - rest);
            scene.Host.Step();
        }

        Assert.Equal(1, nudges);
        // The lower bound proves that the paper really moved; without it a nudge that did nothing
        // would pass.
        Assert.InRange(offsets.Max(o => MathF.Abs(o.X)), 0.02f, GameComponents.PaperView.PaperView.NudgeDistance);
        Assert.All(offsets, o => Assert.Equal(0, o.Y, 5));
        Assert.Equal(rest, scene.Paper.Transform.Position);
        Assert.Equal((0, 0), (scene.FoldsStarted, scene.UnfoldsStarted));

        scene.TapAndSettle(0.8f, 0);
        scene.TapAndSettle(0, 0); // something to unfold now: the tap unfolds, no nudge
        Assert.Equal((1, 1, 1), (scene.FoldsStarted, scene.UnfoldsStarted, nudges));
    }

    [Fact]
    public void A_level_whose_lines_are_all_held_back_never_reaches_the_win_and_taps_only_run_empty_undos()
    {
        var level = TestLevel.Grid([0.5f], []);
        level.Line(new(0.5f, -1), new(0.5f, 1));
        // The line waits for its own fold, and a hidden line cannot be folded, so it never shows.
        level.ShowAfter(0, 0);
        using var scene = PaperScene.Start(level);

        scene.TapAndSettle(0.8f, 0);
        scene.TapAndSettle(0, 0);

        Assert.Empty(scene.Paper.ShowingLines);
        Assert.Empty(scene.Paper.FoldedLines);
        Assert.Equal((0, 0, 0), (scene.FoldsStarted, scene.UnfoldsStarted, scene.Wins));
        Assert.True(scene.Paper.IsPlaying);
    }

    [Fact]
    public void Without_a_camera_the_tap_is_tested_at_the_origin_with_an_error_line()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        scene.Paper.renderingCamera = null;

        scene.TapAndSettle(0.8f, 0);

        Assert.Contains("Cannot Find Mouse WorldPosition", scene.Log.Messages);
        Assert.Empty(scene.Paper.FoldedLines);
    }

    [Fact]
    public void Clean_destroys_the_working_mesh_at_once_and_stops_the_play_loop()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        // The mesh is fetched before Clean so that the test can still ask it whether it was
        // destroyed.
        var working = scene.Paper.Mesh!;
        scene.Tap(0.8f, 0);

        scene.Paper.Clean();

        Assert.True(working.IsDestroyed);
        Assert.False(scene.Paper.IsPlaying);
        // The interrupted fold would have ended within this time; a step still writing to the
        // destroyed mesh could show up as an error line.
        scene.Host.StepSeconds(0.5);
        Assert.Equal(0, scene.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Strips without a line are switched off but stay children of the generator, so counting
    /// children alone would not tell how many are visible.
    /// </summary>
    private static int ActiveStrips(PaperScene scene)
        => scene.Strips.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    /// <summary>
    /// Compares by distance, since turned positions carry rounding. The default tolerance is a
    /// hundredth of the 0.01 height step, so a vertex on the wrong layer still fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A piece of interface covering a small square of the screen.</summary>
    private sealed class Button(Vector2 centre) : IUiRaycaster
    {
        /// <summary>
        /// The covered area is a circle of radius 20 in screen units around the centre.
        /// </summary>
        public bool HitsAny(Vector2 screenPoint) => Vector2.Distance(screenPoint, centre) < 20;
    }
}
