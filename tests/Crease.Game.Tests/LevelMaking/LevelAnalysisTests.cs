/*
 * Checks three layers of judging a level's difficulty. ShapeOf turns order rules into a text that
 * doesn't depend on line numbers, LevelAnalysis.Of measures one level from its proof, and
 * LevelSetRules.Faults judges a whole series from summaries. The single-level tests build a real
 * sheet, prove it, analyse it and pass the result to DesignRules.ThinkingFaults. The series test
 * uses made-up summaries instead, starting from a passing set and spoiling one property at a time.
 */
using Crease.Game.Tests.Content;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.LevelMaking;

/// <summary>What a level asks of a player's thinking, and the rules that hold a level and a set of levels to it.</summary>
public sealed class LevelAnalysisTests
{
    /// <summary>A square: two side flaps that commute, then the top flap over both (the level starter's sheet).</summary>
    private const string TopOverSides = """
        { "name": "Top", "icon": "penguin.png", "paper": [[0, 0], [4, 0], [4, 4], [0, 4]], "iconArea": [1, 1, 3, 3],
          "lines": [[1, 0, 1, 4], [3, 0, 3, 4], [0, 3, 4, 3]], "success": [{ "line": 2, "after": [0, 1] }] }
        """;

    /// <summary>
    /// A pair (a, b) means a comes before b. Lines are renumbered from zero, so (5, 3) and (1, 3)
    /// give "0&lt;2 1&lt;2", and a rule that follows from others drops out, like (0, 2) beside (0,
    /// 1) and (1, 2).
    /// </summary>
    public static TheoryData<string, (int, int)[], string> Shapes => new()
    {
        { "no rule", [], "none" },
        { "one pair, whatever its lines", [(4, 2)], "0<1" },
        { "two before one", [(0, 2), (1, 2)], "0<2 1<2" },
        { "the same, relabelled", [(5, 3), (1, 3)], "0<2 1<2" },
        { "one before two", [(2, 0), (2, 1)], "0<1 0<2" },
        { "a chain, its implied rule dropped", [(0, 1), (1, 2), (0, 2)], "0<1 1<2" },
        { "two separate pairs", [(3, 2), (0, 1)], "0<1 2<3" },
        { "a diamond", [(0, 1), (0, 2), (1, 3), (2, 3)], "0<1 0<2 1<3 2<3" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_order_structure_is_the_same_for_every_labelling_of_the_lines(string name, (int, int)[] rules, string expected)
    {
        Assert.True(expected == LevelAnalysis.ShapeOf(rules), $"{name}: {LevelAnalysis.ShapeOf(rules)}");
    }

    [Fact]
    public void A_top_flap_over_two_side_flaps_asks_two_rules_wins_one_guess_in_three_and_shows_a_swap_plainly()
    {
        var level = ContentFixture.Build(TopOverSides);
        var icon = ContentFixture.Icon(level.Icon);
        var proof = OrderProof.Run(level, icon);

        var analysis = LevelAnalysis.Of(level, icon, proof);

        Assert.Equal("0<2 1<2", analysis.Structure);
        Assert.Equal(2, analysis.Rules.Count);
        Assert.Equal(2 / 6.0, analysis.GuessChance, 3);
        Assert.Empty(analysis.Chores);
        Assert.NotNull(analysis.SwapDifference);
        Assert.True(analysis.SwapDifference >= PictureJudgement.PlainlyWrong, $"{analysis.SwapDifference:P1} for [{string.Join(", ", analysis.SwapOrder!)}]");
        // Reading order takes the top flap first: wrong.
        Assert.DoesNotContain("reading order", analysis.WinningHeuristics);
        Assert.Empty(DesignRules.ThinkingFaults(analysis));
    }

    [Fact]
    public void A_level_of_one_rule_is_refused_from_the_sixth_on()
    {
        // ThinkingFaults gets only the analysis, not a level number, so what is checked here is
        // that a single rule is reported as a fault.
        var level = ContentFixture.Build(FoldOrderTableTests.Stacked);
        var icon = ContentFixture.Icon(level.Icon);

        var faults = DesignRules.ThinkingFaults(LevelAnalysis.Of(level, icon, OrderProof.Run(level, icon)));

        Assert.Contains(faults, f => f.StartsWith("it has one rule of order", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number picks the case in the test's switch that spoils the set; 0 matches none and
    /// leaves it as built.
    /// </summary>
    public static TheoryData<string, int, string?> Sets => new()
    {
        // what the set is like, which rule breaks (nothing: the set passes)
        { "varied and rising", 0, null },
        { "ten levels share one structure", 1, "10 levels share the order structure 'shared'" },
        { "a late level is won by guessing half the time", 2, "a random complete order wins 50% of the time" },
        { "one rule of thumb wins many late levels", 3, "folding by biggest flap first wins" },
        { "a block brings nothing new", 4, "levels 21-30 bring no order structure" },
        { "a block is easier than the one before", 5, "score 5.0 on average, less than the block before" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_set_of_levels_holds_many_ideas_and_rises(string name, int fault, string? expected)
    {
        // Each block brings two structures of its own, five levels each.
        var levels = Enumerable.Range(0, 40).Select(i => (File: $"{i + 1:000}.json", Structure: $"shape {i / 5}", Guess: i < 20 ? 0.4 : 0.2 - (i * 0.001), Heuristics: (string[])[], Score: 5.0 + i)).ToArray();
        // As built, the 40 levels hold eight structures, two in each block of ten. The guess
        // chance is 0.4 for the first twenty, then falls from 0.18 to 0.161, and the score climbs
        // from 5 to 44. The array's tuples can be changed in place, one property for each case.
        switch (fault)
        {
            case 1:
                // Every fourth level, from 0 to 36, makes ten with the same structure.
                for (var i = 0; i < 40; i += 4)
                    levels[i].Structure = "shared";
                break;
            case 2:
                levels[25].Guess = 0.5;
                break;
            case 3:
                // Levels 21, 26, 31 and 36: four of the twenty late ones.
                for (var i = 20; i < 40; i += 5)
                    levels[i].Heuristics = ["biggest flap first"];
                break;
            case 4:
                // Levels 21 to 30 take over the structures of levels 1 to 10, so the block has
                // none of its own.
                for (var i = 20; i < 30; i++)
                    levels[i].Structure = levels[i - 20].Structure;
                break;
            case 5:
                // The last block now averages 5, against 29.5 for the block before it.
                for (var i = 30; i < 40; i++)
                    levels[i].Score = 5;
                break;
        }

        var faults = LevelSetRules.Faults([.. levels.Select(l => new LevelSummary(l.File, l.Structure, l.Guess, l.Heuristics, l.Score))], firstRuled: 0);

        // The unspoilt set must have no fault at all. A spoilt one needs only the expected fault
        // among those found, since one change may break other rules too.
        if (expected is null)
            Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults)}");
        else
            Assert.True(faults.Any(f => f.Contains(expected, StringComparison.Ordinal)), $"{name}: {string.Join("; ", faults)}");
    }
}
