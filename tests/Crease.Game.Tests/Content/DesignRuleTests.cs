/*
 * Checks the design rules that refuse a level for how it plays: the picture already in view on the
 * flat sheet, a finished picture too small in the window, a condition that changes nothing, and a
 * help text that does not exist. Each test builds a level from a description, passes it to a check
 * and looks at the fault, where null or an empty list means the level passes. Some descriptions
 * come from FoldOrderTableTests, so changing a sheet there can change verdicts here.
 */
using Crease.Content.Levels;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

public sealed class DesignRuleTests
{
    /// <summary>
    /// The flap hides as much of the 2 x 2 icon area as it is wide. With the crease at x = 2, a
    /// sheet 2.5 wide has a flap of 0.5, which leaves 1.5 / 2 = 75 % in view and is refused; 3 wide
    /// leaves 1 / 2 = 50 % and passes; 4 wide leaves nothing in view.
    /// </summary>
    public static TheoryData<string, string, bool> FlatSheets => new()
    {
        // why, description, refused
        { "a half fold hides the picture until it is folded", ContentFixture.HalfFold, false },
        {
            "a short flap leaves three quarters of the picture in view",
            """
            { "name": "Short", "icon": "frog.png", "paper": [[0, 0], [2.5, 0], [2.5, 2], [0, 2]],
              "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2]] }
            """,
            true
        },
        {
            "a flap half the icon's width leaves half the picture in view, as the first level does",
            """
            { "name": "Third", "icon": "frog.png", "paper": [[0, 0], [3, 0], [3, 2], [0, 2]],
              "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2]] }
            """,
            false
        },
    };

    [Theory]
    [MemberData(nameof(FlatSheets))]
    public void The_flat_sheet_must_not_already_show_the_picture(string why, string description, bool refused)
    {
        var level = ContentFixture.Build(description);

        var fault = EarlyPictureCheck.Fault(level, ContentFixture.Icon(level.Icon));

        // The pattern test binds tighter than ==, so this compares refused with whether there is a
        // fault.
        Assert.True(refused == fault is not null, $"{why}: {fault ?? "passes"} ({EarlyPictureCheck.ShownFlat(level, ContentFixture.Icon(level.Icon)):P0} shown flat)");
        if (refused)
            Assert.StartsWith("the flat sheet already shows ", fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected pixels agree with a sheet fitted into five eighths of the window: 540 x 0.625 x
    /// 2 / 4 = 168.75 for the first row, 540 x 0.625 x 2 / 6 = 112.5 for the wide strip, and 960 x
    /// 0.625 x 2 / 6 = 200 for the upright one, which is limited by its height.
    /// </summary>
    public static TheoryData<string, string, int, bool> Sizes => new()
    {
        // why, description, icon width in pixels at 540 x 960, refused
        { "a sheet twice the icon's width", ContentFixture.HalfFold, 169, false },
        {
            "a strip three icons wide",
            """
            { "name": "Wide", "icon": "frog.png", "paper": [[0, 0], [6, 0], [6, 2], [0, 2]],
              "iconArea": [2, 0, 4, 2], "lines": [[2, 0, 2, 2], [4, 0, 4, 2]], "success": [{ "line": 1, "after": [0] }] }
            """,
            113,
            true
        },
        {
            "the same strip upright: the window is tall",
            """
            { "name": "Tall", "icon": "frog.png", "paper": [[0, 0], [2, 0], [2, 6], [0, 6]],
              "iconArea": [0, 2, 2, 4], "lines": [[0, 2, 2, 2], [0, 4, 2, 4]], "success": [{ "line": 1, "after": [0] }] }
            """,
            200,
            false
        },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_finished_picture_must_be_large_enough_in_the_window(string why, string description, int pixels, bool refused)
    {
        var level = ContentFixture.Build(description);

        // The table holds whole pixels, so the tolerance has to span a rounding such as 112.5 to
        // 113.
        Assert.Equal(pixels, IconSizeCheck.IconWidthPixels(level), 0.6);
        Assert.True(refused == IconSizeCheck.Fault(level) is not null, why);
    }

    public static TheoryData<string, string, string[]> Conditions => new()
    {
        // why, description, the conditions refused (as the fault names them)
        { "the flap folded last lies on top: the rule decides the picture", FoldOrderTableTests.Stacked, [] },
        { "no rule: the near crease first is a dead end, which the geometry decides", FoldOrderTableTests.DeadEnd, [] },
        {
            "a rule that the near crease comes second adds nothing to that dead end",
            FoldOrderTableTests.DeadEnd.Replace("\"lines\"", "\"success\": [{ \"line\": 1, \"after\": [0] }], \"lines\"", StringComparison.Ordinal),
            ["the success condition 'line 1 counts only when folded after line(s) 0'"]
        },
        {
            "a line hidden until the far crease is folded spares the player the dead end",
            FoldOrderTableTests.DeadEnd.Replace("\"lines\"", "\"show\": [{ \"line\": 1, \"after\": [0] }], \"lines\"", StringComparison.Ordinal),
            []
        },
        {
            "a show condition that waits for no line",
            FoldOrderTableTests.Stacked.Replace("\"success\"", "\"show\": [{ \"line\": 1, \"after\": [] }], \"success\"", StringComparison.Ordinal),
            ["the show condition 'line 1 shows only once line(s) '"]
        },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_whose_removal_changes_nothing_a_player_sees_is_refused(string why, string description, string[] refused)
    {
        var level = ContentFixture.Build(description);
        var icon = ContentFixture.Icon(level.Icon);

        var faults = DecorationCheck.Faults(level, icon, OrderProof.Run(level, icon));

        // Zip stops at the shorter list, so the counts are compared first; otherwise a missing or
        // extra fault would go unnoticed.
        Assert.True(refused.Length == faults.Count, $"{why}: {string.Join("; ", faults)}");
        foreach (var (fault, start) in faults.Zip(refused))
            Assert.StartsWith(start, fault, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("teach-order", null)]
    [InlineData("teach-nothing-like-it", "it teaches with the help text 'teach-nothing-like-it', but there is no teach-nothing-like-it.json in ")]
    public void A_level_may_only_teach_with_a_text_the_game_has(string teach, string? fault)
    {
        var level = ContentFixture.Build(ContentFixture.HalfFold.Replace("\"lines\"", $"\"teach\": \"{teach}\", \"lines\"", StringComparison.Ordinal));

        var found = TeachCheck.Fault(level, ContentFixture.Paths.Texts);

        // Building keeps the teach name even when no such text exists; the refusal comes from
        // TeachCheck.
        Assert.Equal(teach, level.Teach);
        if (fault is null)
            Assert.Null(found);
        else
            Assert.StartsWith(fault, found, StringComparison.Ordinal);
        // The name must also survive being written as stored JSON and loaded again.
        var stored = GameComponents.LevelView.LevelFile.Load("x.json", LevelCommands.ToStoredJson(level), out _);
        Assert.Equal(teach, stored!.Teach);
    }
}
