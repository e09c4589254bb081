using Crease.Content.Levels;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

/// <summary>
/// Small sheets of several shapes played through the game's own play loop in a headless host: orders that
/// commute, orders that matter, and a dead end; and the content tool's proof over every order agrees.
/// </summary>
public sealed class FoldOrderTableTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    /// <summary>A 4 x 2 strip whose two end flaps meet in the middle without overlapping: either order wins.</summary>
    internal const string Commuting = """
        { "name": "Meet", "icon": "penguin.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]],
          "iconArea": [1, 0, 3, 2], "lines": [[1, 0, 1, 2], [3, 0, 3, 2]] }
        """;

    /// <summary>A 2 x 6 strip, upright, whose end flaps both cover the middle: the one folded last is on top.</summary>
    internal const string Stacked = """
        { "name": "Stack", "icon": "butterfly.png", "paper": [[0, 0], [2, 0], [2, 6], [0, 6]],
          "iconArea": [0, 2, 2, 4], "lines": [[0, 2, 2, 2], [0, 4, 2, 4]], "success": [{ "line": 1, "after": [0] }] }
        """;

    /// <summary>A triangle: both bottom corners first, then the tip over them.</summary>
    private const string Triangle = """
        { "name": "Tri", "icon": "christmas-tree.png", "paper": [[0, 0], [6, 0], [3, 6]],
          "iconArea": [1.75, -0.25, 4.25, 2.25], "lines": [[0, 2.5, 6, 2.5], [1.5, 0, 1.5, 3], [4.5, 0, 4.5, 3]],
          "success": [{ "line": 0, "after": [1, 2] }] }
        """;

    /// <summary>An L-shaped sheet: its two arms fold onto the corner square, the upright one last.</summary>
    private const string LShape = """
        { "name": "L", "icon": "snail.png", "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
          "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2], [0, 2, 2, 2]], "success": [{ "line": 1, "after": [0] }] }
        """;

    /// <summary>A hexagon: two side flaps that commute, then the top half over both.</summary>
    private const string Hexagon = """
        { "name": "Hex", "icon": "honeybee.png", "paper": [[1, 0], [3, 0], [4, 2], [3, 4], [1, 4], [0, 2]],
          "iconArea": [1, 0, 3, 2], "lines": [[1, 0, 1, 4], [3, 0, 3, 4], [1, 2, 3, 2]],
          "success": [{ "line": 2, "after": [0, 1] }] }
        """;

    /// <summary>An accordion: folding the near crease first leaves the far one with nothing beyond it.</summary>
    internal const string DeadEnd = """
        { "name": "Nest", "icon": "tropical-fish.png", "paper": [[0, 0], [2, 0], [2, 6], [0, 6]],
          "iconArea": [0, 0, 2, 2], "lines": [[0, 4, 2, 4], [0, 2, 2, 2]] }
        """;

    public enum Outcome
    {
        Won,
        ShakenAndUnfolded,
    }

    public static TheoryData<string, string, int[], Outcome> Orders => new()
    {
        { "rectangle, commuting", Commuting, [0, 1], Outcome.Won },
        { "rectangle, commuting reversed", Commuting, [1, 0], Outcome.Won },
        { "rectangle, stacked", Stacked, [0, 1], Outcome.Won },
        { "rectangle, stacked the wrong way", Stacked, [1, 0], Outcome.ShakenAndUnfolded },
        { "triangle", Triangle, [2, 1, 0], Outcome.Won },
        { "triangle, tip first", Triangle, [0, 1, 2], Outcome.ShakenAndUnfolded },
        { "L-shape", LShape, [0, 1], Outcome.Won },
        { "L-shape, upright arm first", LShape, [1, 0], Outcome.ShakenAndUnfolded },
        { "hexagon, sides either way", Hexagon, [1, 0, 2], Outcome.Won },
        { "hexagon, top half too early", Hexagon, [0, 2, 1], Outcome.ShakenAndUnfolded },
        { "dead end", DeadEnd, [1], Outcome.ShakenAndUnfolded },
        { "dead end avoided", DeadEnd, [0, 1], Outcome.Won },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_play_loop_wins_a_right_order_and_shakes_off_a_wrong_one(string name, string description, int[] order, Outcome expected)
    {
        var level = ContentFixture.Build(description);

        var played = HeadlessPlayCheck.PlayOrder(level, order);

        Assert.True(played.Errors.Count == 0, $"{name}: {string.Join("; ", played.Errors)}");
        Assert.Equal(order, played.FoldsAfterEachTap[^1]);
        if (expected == Outcome.Won)
        {
            Assert.Equal((1, false), (played.Wins, played.StillPlaying));
            Assert.Equal(order, played.FoldsWhenSettled);
        }
        else
        {
            Assert.Equal((0, true), (played.Wins, played.StillPlaying));
            Assert.Empty(played.FoldsWhenSettled);
        }
    }

    public static TheoryData<string, string, long, long, long, long> Proofs => new()
    {
        // name, description, complete orders, accepted, complete orders rejected with a wrong picture, dead ends
        { "commuting", Commuting, 2, 2, 0, 0 },
        { "stacked", Stacked, 2, 1, 1, 0 },
        { "triangle", Triangle, 6, 2, 4, 0 },
        { "L-shape", LShape, 2, 1, 1, 0 },
        { "hexagon", Hexagon, 6, 2, 4, 0 },
        { "dead end", DeadEnd, 1, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Proofs))]
    public void The_proof_over_every_order_counts_what_the_play_loop_does(string name, string description, long orders, long accepted, long wrong, long deadEnds)
    {
        var level = ContentFixture.Build(description);

        var proof = OrderProof.Run(level, ContentFixture.Icon(level.Icon));

        Assert.False(proof.BoundHit, name);
        Assert.Equal((orders, accepted, orders - accepted, wrong, deadEnds),
            (proof.CompleteOrders, proof.Accepted, proof.Rejected, proof.RejectedWithWrongPicture, proof.DeadEnds));
        Assert.Null(proof.AcceptedWithWrongPicture);
        Assert.Null(proof.RejectedWithRightPicture);
        Assert.Null(proof.Trapped);
    }
}
