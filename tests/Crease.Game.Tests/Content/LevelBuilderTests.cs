/*
 * Feeds level descriptions written as JSON to the level builder and checks the triangles, UVs and
 * refusals that come out. The geometric tests replay a fold order on PaperPlay, which holds the
 * folded state: they ask which triangles a line moves, measure their corners against that line,
 * and only then fold it. The refusal tests go through LevelCommands.BuildOne, which hands back
 * problems and a null level. The last test covers how SampleOrder derives a fold order from the
 * success rules alone.
 */
using Crease.Content.Levels;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

public sealed class LevelBuilderTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    public static TheoryData<string> FoldedDescriptions => new()
    {
        // A corner folded in, then the half that carries it: the second line crosses the folded flap.
        """
        { "name": "Ear", "icon": "rabbit-face.png", "paper": [[0, 0], [4, 0], [4, 4], [0, 4]],
          "iconArea": [0, 1, 2, 3], "lines": [[2, 4, 4, 2], [2, 0, 2, 4]], "success": [{ "line": 1, "after": [0] }] }
        """,
        // Half, then half again, then a diagonal that only shows on the folded stack.
        """
        { "name": "Quarter", "icon": "hedgehog.png", "paper": [[0, 0], [4, 0], [4, 4], [0, 4]],
          "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 4], [0, 3, 1, 4], [0, 2, 2, 2]],
          "show": [{ "line": 1, "after": [0] }, { "line": 2, "after": [1] }],
          "success": [{ "line": 1, "after": [0] }, { "line": 2, "after": [1] }] }
        """,
        // A paper that is not convex, folded along lines that cross its notch.
        """
        { "name": "Stairs", "icon": "potted-plant.png",
          "paper": [[0, 0], [6, 0], [6, 2], [4, 2], [4, 4], [2, 4], [2, 6], [0, 6]],
          "iconArea": [0, 0, 2, 2], "lines": [[4, 0, 4, 2], [0, 4, 2, 4], [2, 0, 2, 4], [0, 2, 4, 2]],
          "success": [{ "line": 2, "after": [0] }, { "line": 3, "after": [1, 2] }] }
        """,
    };

    [Theory]
    [MemberData(nameof(FoldedDescriptions))]
    public void Every_fold_of_the_sample_order_finds_its_line_along_triangle_edges(string description)
    {
        var level = ContentFixture.Build(description);

        var simulation = new PaperPlay(level);
        foreach (var line in level.SampleSuccessFoldSteps)
        {
            // Asked before the fold, while the corners still lie where the line will find them.
            var moved = simulation.TrianglesMovedBy(line).ToHashSet();
            Assert.NotEmpty(moved);
            for (var t = 0; t < simulation.TriangleCount; t++)
            {
                // Corners holds three entries per triangle, so triangle 2 owns entries 6 to 8. The
                // distance is positive on the side that folds and negative on the side that stays.
                // A triangle that only touches the line has a corner at about 0, which the 1e-3
                // margin lets through on either side.
                var sides = Enumerable.Range(0, 3).Select(k => simulation.FoldSideDistance(line, simulation.Corners[3 * t + k])).ToArray();
                if (moved.Contains(t))
                    Assert.True(sides.Min() > -1e-3f, $"triangle {t} folds with line {line} though it reaches the kept side");
                else
                    Assert.True(sides.Max() < 1e-3f, $"triangle {t} stays behind line {line} though it reaches past it");
            }
            // Folding comes last in the loop because it moves the corners, and the next line has
            // to be measured on the paper as folded so far.
            simulation.Fold(line);
        }
        // The sample order has folded its lines by now, so no crease may be left waiting for a
        // tap.
        Assert.Empty(simulation.ShowingLines());
        Assert.Empty(LevelChecker.Check(level, ContentFixture.Icon(level.Icon)));
    }

    [Fact]
    public void Uvs_grow_evenly_from_the_smallest_corner_and_the_longer_side_reaches_one()
    {
        var level = ContentFixture.Build("""
            { "name": "Tall", "icon": "dog-face.png", "paper": [[1, -2], [3, -2], [3, 4], [1, 4]],
              "iconArea": [1, -2, 3, 0], "lines": [[1, 0, 3, 0]] }
            """);

        for (var i = 0; i < level.Vertices.Length; i++)
        {
            // The paper spans x 1 to 3 and y -2 to 4. Both axes are divided by the longer side, 6,
            // which keeps the proportions: corner (3, 4) gets the UV (1/3, 1).
            Assert.Equal((level.Vertices[i][0] - 1) / 6, level.Uv[i][0], 5);
            Assert.Equal((level.Vertices[i][1] + 2) / 6, level.Uv[i][1], 5);
        }
        Assert.Equal(1f, level.Uv.Max(uv => uv[1]));
        // The icon area is 2 wide on a scale of 6, so the UVs are multiplied by 3 to span the icon
        // once. The offset is zero because the area starts at the paper's smallest corner.
        Assert.Equal([3f, 3f], level.TilingIcon);
        Assert.Equal([0f, 0f], level.OffsetIcon);
    }

    [Theory]
    // A thin spike of paper stands within 0.1 of the line on the kept side: it would fold with the flap.
    [InlineData("""
        { "name": "Spike", "icon": "snail.png", "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [1.96, 4], [1.92, 2], [0, 2]],
          "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2]] }
        """, "line 0 straddles paper it cannot fold cleanly")]
    [InlineData("""
        { "name": "Centre", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]],
          "iconArea": [0, 0, 2, 2], "lines": [[1, 0, 1, 2]] }
        """, "passes within 0.1 of the icon centre")]
    [InlineData("""
        { "name": "Outside", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]],
          "iconArea": [0, 0, 2, 2], "lines": [[5, 0, 5, 2]] }
        """, "crosses no paper")]
    [InlineData("""
        { "name": "Cycle", "icon": "frog.png", "paper": [[0, 0], [6, 0], [6, 2], [0, 2]],
          "iconArea": [2, 0, 4, 2], "lines": [[2, 0, 2, 2], [4, 0, 4, 2]],
          "success": [{ "line": 0, "after": [1] }, { "line": 1, "after": [0] }] }
        """, "can never all be met: line(s) 0, 1")]
    [InlineData("""
        { "name": "Late", "icon": "butterfly.png", "paper": [[0, 0], [6, 0], [6, 2], [0, 2]],
          "iconArea": [0, 0, 2, 2], "lines": [[4, 0, 4, 2], [2, 0, 2, 2]],
          "show": [{ "line": 0, "after": [1] }], "success": [{ "line": 1, "after": [0] }] }
        """, "does not show when its turn comes")]
    [InlineData("""
        { "name": "Small", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]],
          "iconArea": [0, 0, 3, 2], "lines": [[2.5, 0, 2.5, 2]] }
        """, "of the icon 'frog.png'")]
    public void A_description_that_cannot_fold_cleanly_is_refused_with_the_reason(string description, string expected)
    {
        var problems = LevelCommands.BuildOne(ContentFixture.Paths, System.Text.Encoding.UTF8.GetBytes(description), "x.json", out var level);

        Assert.Null(level);
        // One matching problem is enough, as a bad description may be reported for several reasons
        // at once.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    public static TheoryData<string, int[]> TornByAWrongOrder => new()
    {
        // A corner whose crease reaches past the middle line: folded in half first, the corner's piece keeps
        // one foot on the kept half and would stay flat while the rest of the right half turns.
        {
            """
            { "name": "Dog-ear", "icon": "rabbit-face.png", "paper": [[0, 0], [4, 0], [4, 4], [0, 4]],
              "iconArea": [0, 1, 2, 3], "lines": [[1, 4, 4, 1], [2, 0, 2, 4]], "success": [{ "line": 1, "after": [0] }] }
            """,
            [1]
        },
        // A diagonal, then the halves: halved first, the diagonal folds a corner of paper it was never cut for.
        {
            """
            { "name": "Three", "icon": "strawberry.png", "paper": [[0, 0], [4, 0], [4, 4], [0, 4]],
              "iconArea": [0, 0, 2, 2], "lines": [[0, 4, 4, 0], [2, 0, 2, 4], [0, 2, 4, 2]],
              "success": [{ "line": 1, "after": [0] }, { "line": 2, "after": [0, 1] }] }
            """,
            [1, 0]
        },
    };

    [Theory]
    [MemberData(nameof(TornByAWrongOrder))]
    public void A_wrong_order_folds_the_whole_paper_beyond_its_line_once_the_faces_are_cut_for_every_order(string description, int[] tearing)
    {
        // With the faces cut for the sample order only, the build still succeeds, and it is the
        // checker that finds the tear in the wrong order.
        var (sampleCutOnly, errors) = LevelBuilder.Build(ContentFixture.Describe(description), cutForEveryOrder: false);
        Assert.True(sampleCutOnly is not null, string.Join("; ", errors));
        var refused = LevelChecker.Check(sampleCutOnly, ContentFixture.Icon(sampleCutOnly.Icon));
        Assert.Contains(refused, f => f.StartsWith($"the fold order [{string.Join(", ", tearing)}] tears the paper: line {tearing[^1]} ", StringComparison.Ordinal));

        var level = ContentFixture.Build(description);

        // Only tears are ruled out here; another fault in the level would not fail this test.
        Assert.DoesNotContain(LevelChecker.Check(level, ContentFixture.Icon(level.Icon)), f => f.Contains("tears", StringComparison.Ordinal));
        var play = new PaperPlay(level);
        foreach (var line in tearing)
        {
            var moved = play.TrianglesMovedBy(line).ToHashSet();
            Assert.NotEmpty(moved);
            for (var t = 0; t < play.TriangleCount; t++)
            {
                var reach = Enumerable.Range(0, 3).Max(k => play.FoldSideDistance(line, play.Corners[3 * t + k]));
                // Only triangles left behind are judged: each has to move with the fold or reach
                // less than CrossingSlack past the line.
                Assert.True(moved.Contains(t) || reach < PaperPlay.CrossingSlack, $"triangle {t} stays behind line {line} though it reaches {reach} past it");
            }
            play.Fold(line);
        }
    }

    [Fact]
    public void Two_orders_that_fold_different_pictures_need_a_success_rule_between_them()
    {
        // The flaps above y = 4 and below y = 2 are both 2 deep and land on the same middle
        // square, so whichever is folded last covers the other. Without a rule both orders count,
        // though they end in different pictures.
        const string withoutRule = """
            { "name": "Which", "icon": "lion.png", "paper": [[0, 0], [2, 0], [2, 6], [0, 6]],
              "iconArea": [0, 2, 2, 4], "lines": [[0, 4, 2, 4], [0, 2, 2, 2]] }
            """;

        var problems = LevelCommands.BuildOne(ContentFixture.Paths, System.Text.Encoding.UTF8.GetBytes(withoutRule), "x.json", out var level);

        Assert.Null(level);
        Assert.Contains(problems, p => p.Contains("is accepted but shows a different picture", StringComparison.Ordinal));
        var withRule = withoutRule.Replace("\"lines\"", "\"success\": [{ \"line\": 0, \"after\": [1] }], \"lines\"", StringComparison.Ordinal);
        Assert.Empty(LevelCommands.BuildOne(ContentFixture.Paths, System.Text.Encoding.UTF8.GetBytes(withRule), "x.json", out _));
    }

    [Theory]
    [InlineData(new[] { 0, 2, 2, 1 }, new[] { 1, 2, 0 })]
    [InlineData(new int[0], new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 1 }, new[] { 0, 2 })]
    public void The_sample_order_takes_each_line_as_soon_as_its_rule_is_met(int[] rules, int[] expected)
    {
        // rules: pairs of (line, required line)
        var conditions = rules.Chunk(2)
            .Select(r => new GameComponents.LevelView.LevelFileCondition { LineIndex = r[0], RequireFoldedLineIndex = [r[1]] })
            .ToList();

        Assert.Equal(expected, SampleOrder.Compute(3, conditions));
        Assert.True(SampleOrder.IsSuccess(expected, conditions));
    }
}
