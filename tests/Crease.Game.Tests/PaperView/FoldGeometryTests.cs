/*
 * Checks which triangles a fold takes along, where they end up and the vector math beneath. The
 * fold tests build a TestLevel, start it in a PaperScene, tap one side of a line, let the fold
 * settle and compare the vertices with those read before the tap. A triangle moves whole or not at
 * all, and a line counts as folded only if the fold took at least one triangle. The last tests
 * call MathUtility directly.
 */
using System.Numerics;
using GameComponents.PaperView;
using static Crease.Game.Tests.Paper.PlayLoopTests;

namespace Crease.Game.Tests.Paper;

public sealed class FoldGeometryTests
{
    /// <summary>
    /// The tolerance applies on the icon side, where x is below 0.5. A corner at 0.42 is 0.08 from
    /// the line and still moves; one at 0.39 is 0.11 away and holds its whole triangle back.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, bool> EdgeTriangles => new()
    {
        { "wholly beyond the line", new(0.6f, 0), new(0.9f, 0.3f), new(0.9f, -0.3f), true },
        { "one corner on the line", new(0.5f, 0), new(0.8f, 0.2f), new(0.8f, -0.2f), true },
        { "two corners beyond, one well on the icon side", new(0.6f, 0), new(0.9f, 0.3f), new(0.2f, -0.2f), false },
        { "on the icon side, within 0.1 of the line", new(0.45f, 0), new(0.42f, 0.3f), new(0.48f, -0.2f), true },
        { "on the icon side, one corner 0.11 away", new(0.39f, 0), new(0.45f, 0.3f), new(0.45f, -0.2f), false },
    };

    /// <summary>The line x = 0.5 folds the right side; the triangle under test is the last one of the mesh.</summary>
    [Theory]
    [MemberData(nameof(EdgeTriangles))]
    public void A_triangle_moves_only_when_all_its_corners_lie_beyond_the_line_or_within_a_tenth_of_it(
        string because, Vector2 a, Vector2 b, Vector2 c, bool moves)
    {
        // The first triangle lies far on the icon side and stays put. The flap makes sure the fold
        // takes place, so the line is recorded even in the rows where the tested triangle stays.
        var level = new TestLevel()
            .Triangle(new(-1, -1), new(-1, 1), new(0, 1))
            .Triangle(new(0.7f, 0.5f), new(1, 1), new(1, -1)); // a flap that always folds
        level.Triangle(a, b, c);
        level.Line(new(0.5f, -1), new(0.5f, 1));
        using var scene = PaperScene.Start(level);
        var flat = scene.Vertices;

        scene.TapAndSettle(0.95f, -0.5f);

        Assert.Equal([0], scene.Paper.FoldedLines);
        var after = scene.Vertices;
        // Each triangle has three vertices of its own, so the third one added sits at 6 to 8.
        for (var i = 6; i < 9; i++)
        {
            // Folding over x = 0.5 mirrors x to 1 - x, so 0.9 lands at 0.1 while y stays. The
            // folded part ends 0.02 towards the front, which is negative z.
            var expected = moves ? new Vector3(1 - flat[i].X, flat[i].Y, -0.02f) : flat[i];
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-4f, $"{because}: corner {i - 6} is at {after[i]}, expected {expected}");
        }
    }

    [Fact]
    public void A_fold_whose_side_holds_no_whole_triangle_changes_nothing_and_records_nothing()
    {
        var level = new TestLevel()
            .Triangle(new(-1, -1), new(-1, 1), new(0, 1))
            .Triangle(new(0.3f, -1), new(1, 1), new(1, -1)); // straddles x = 0.5
        // The corner at x = 0.3 is 0.2 from this line, beyond the tolerance, so the tapped side
        // has no triangle to fold.
        level.Line(new(0.5f, -1), new(0.5f, 1));
        using var scene = PaperScene.Start(level);
        var flat = scene.Vertices;

        scene.TapAndSettle(0.95f, -0.5f);

        Assert.Equal(flat, scene.Vertices);
        Assert.Empty(scene.Paper.FoldedLines);
        // The line is still on offer after the tap, because no fold was started.
        Assert.Equal([0], scene.Paper.ShowingLines);
        Assert.Equal(0, scene.FoldsStarted);
        Assert.Empty(scene.Vibrator.Requests);
    }

    [Fact]
    public void A_line_shorter_than_the_axis_threshold_takes_every_triangle_moves_none_and_is_still_recorded()
    {
        var level = TestLevel.Grid([], []);
        // With ends only 0.000005 apart the line gives no usable axis. The turn then leaves each
        // point where it was, yet the fold runs and is recorded.
        level.Line(new(0.5f, 0), new(0.5f, 0.000005f));
        using var scene = PaperScene.Start(level);
        var flat = scene.Vertices;

        scene.TapAndSettle(0.8f, 0);

        Assert.Equal([0], scene.Paper.FoldedLines);
        Assert.Equal(1, scene.FoldsStarted);
        var after = scene.Vertices;
        for (var i = 0; i < flat.Length; i++)
            AssertNear(flat[i], after[i]);
    }

    [Fact]
    public void The_working_mesh_gives_every_triangle_its_own_three_front_facing_corners()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var level = scene.LevelMesh;
        var working = scene.Paper.Mesh!;

        Assert.NotSame(level, working);
        Assert.Equal(level.TriangleSpan.Length, working.VertexCount);
        // The indices simply count up, so no two triangles share a vertex and one can fold without
        // dragging its neighbours.
        Assert.Equal(Enumerable.Range(0, working.VertexCount), working.Triangles);
        for (var i = 0; i < working.VertexCount; i++)
        {
            // Corner i is found through the level's index list, since the level mesh may use one
            // vertex for several triangles.
            Assert.Equal(level.VertexSpan[level.TriangleSpan[i]], working.VertexSpan[i]);
            Assert.Equal(level.UvSpan[level.TriangleSpan[i]], working.UvSpan[i]);
            Assert.Equal(new Vector3(0, 0, -1), working.NormalSpan[i]);
        }
    }

    [Theory]
    [InlineData(0.5f, 1, 1f)]
    [InlineData(0.5f, -1, -1f)]
    [InlineData(0.5f, 0, 1f)]
    public void The_side_of_a_point_is_positive_left_of_the_line_and_on_it(float x, float y, float expected)
        => Assert.Equal(expected, MathUtility.SignOfPointWithLine(new(0, 0), new(1, 0), new(x, y)));

    /// <summary>
    /// The line runs along x, so left of it means positive y. A point exactly on it would give
    /// zero, and the rule turns that into 1.
    /// </summary>
    [Fact]
    public void Rotation_about_an_axis_follows_the_right_hand_turn_and_a_vanishing_axis_leaves_points_alone()
    {
        AssertNear(new Vector3(0, 1, 0), MathUtility.RotatePointAround(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 90));
        // The two axis points are under 0.000002 apart, too close to give a direction, so the
        // point comes back unchanged.
        AssertNear(new Vector3(2, 3, 4), MathUtility.RotatePointAround(Vector3.One, Vector3.One + new Vector3(0.000001f), new Vector3(2, 3, 4), 90));
        // The direction runs from (7, 5, 0) to (8, 5, 0), which is (1, 0, 0); half a turn reverses
        // it wherever the axis stands.
        AssertNear(new Vector3(-1, 0, 0), MathUtility.RotateDirectionAround(new(5, 5, 0), new(5, 5, 1), new(7, 5, 0), new(8, 5, 0), 180));
        // A zero direction gives 0, not the distance of 5 between the two points. Along x, only
        // the y offset of 4 counts.
        Assert.Equal(0, MathUtility.DistanceOfTwoParallelLines(new(3, 4, 0), Vector3.Zero, Vector3.Zero));
        Assert.Equal(4, MathUtility.DistanceOfTwoParallelLines(new(3, 4, 0), Vector3.Zero, Vector3.UnitX), 5);
    }
}
