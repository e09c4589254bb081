/*
 * Pins how CopyCheck tells a reworked copy of an earlier level from a new one. The table pairs two
 * descriptions with the verdict expected, and Shape turns each into the LevelShape that Compare
 * takes. The last test goes through built level files and Find instead, so both ways of making a
 * shape are used. Position, turn, mirroring, scale and the order of corners and lines must not
 * matter, while the outline and the creases must.
 */
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

public sealed class CopyCheckTests
{
    private const string Corner = """
        { "name": "Corner", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
          "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2], [0, 2, 2, 2], [0, 1, 1, 0]],
          "success": [{ "line": 2, "after": [0, 1] }] }
        """;

    /// <summary>
    /// Each row holds a reason, the earlier level, the later one and the verdict. Their order
    /// matters, since OneFoldMore and OneFoldLess describe the later level against the earlier. In
    /// the scaled row points are multiplied by 2.5 and moved by 10, so (4, 2) becomes (20, 15) and
    /// the crease at x = 2 lies at x = 15, given there by points off the paper. The nudged row
    /// shifts a crease by 0.01 on a sheet 4 wide and still counts as the same.
    /// </summary>
    public static TheoryData<string, string, string, CopyCheck.Kind> Pairs => new()
    {
        {
            "turned a quarter",
            """{ "paper": [[0, 0], [3, 0], [3, 2], [0, 2]], "lines": [[2, 0, 2, 2]] }""",
            """{ "paper": [[0, 0], [0, 3], [-2, 3], [-2, 0]], "lines": [[-2, 2, 0, 2]] }""",
            CopyCheck.Kind.Same
        },
        {
            "turned 30 degrees, corners listed from another one and the other way round",
            Corner,
            """
            { "paper": [[3.4641, 2], [0, 0], [-2, 3.4641], [-0.2679, 4.4641], [0.7321, 2.7321], [2.4641, 3.7321]],
              "lines": [[1.7321, 1, 0.7321, 2.7321], [-1, 1.7321, 0.7321, 2.7321], [-0.5, 0.866, 0.866, 0.5]],
              "success": [{ "line": 2, "after": [0, 1] }] }
            """,
            CopyCheck.Kind.Same
        },
        {
            "mirrored, the lines in another order",
            Corner,
            """
            { "paper": [[0, 0], [-4, 0], [-4, 2], [-2, 2], [-2, 4], [0, 4]],
              "lines": [[0, 1, -1, 0], [0, 2, -2, 2], [-2, 0, -2, 2]], "success": [{ "line": 0, "after": [1, 2] }] }
            """,
            CopyCheck.Kind.Same
        },
        {
            "scaled and moved, with a corner on an edge and the lines named by other points",
            Corner,
            """
            { "paper": [[10, 10], [15, 10], [20, 10], [20, 15], [15, 15], [15, 20], [10, 20]],
              "lines": [[15, -5, 15, 50], [0, 15, 100, 15], [10, 12.5, 12.5, 10]], "success": [{ "line": 2, "after": [0, 1] }] }
            """,
            CopyCheck.Kind.Same
        },
        {
            "one line nudged by a hair",
            Corner,
            """
            { "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
              "lines": [[2.01, 0, 2.01, 2], [0, 2, 2, 2], [0, 1, 1, 0]], "success": [{ "line": 2, "after": [0, 1] }] }
            """,
            CopyCheck.Kind.Same
        },
        {
            "one fold more, folded last",
            Corner,
            """
            { "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
              "lines": [[2, 0, 2, 2], [0, 2, 2, 2], [0, 1, 1, 0], [0, 0.5, 0.5, 0]],
              "success": [{ "line": 2, "after": [0, 1] }, { "line": 3, "after": [2] }] }
            """,
            CopyCheck.Kind.OneFoldMore
        },
        {
            "one fold more, but folded first: a new start, not a trailing fold",
            Corner,
            """
            { "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
              "lines": [[3, 0, 4, 1], [2, 0, 2, 2], [0, 2, 2, 2], [0, 1, 1, 0]],
              "success": [{ "line": 1, "after": [0] }, { "line": 2, "after": [0] }, { "line": 3, "after": [1, 2] }] }
            """,
            CopyCheck.Kind.None
        },
        {
            "one fold fewer: the earlier level's last fold left out",
            Corner,
            """{ "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]], "lines": [[2, 0, 2, 2], [0, 2, 2, 2]] }""",
            CopyCheck.Kind.OneFoldLess
        },
        {
            "the same outline, other lines",
            Corner,
            """
            { "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]],
              "lines": [[3, 0, 3, 2], [0, 3, 2, 3], [0, 1, 1, 0]], "success": [{ "line": 2, "after": [0, 1] }] }
            """,
            CopyCheck.Kind.None
        },
        {
            "the same lines on another sheet",
            """{ "paper": [[0, 0], [3, 0], [3, 2], [0, 2]], "lines": [[2, 0, 2, 2]] }""",
            """{ "paper": [[0, 0], [4, 0], [4, 2], [0, 2]], "lines": [[2, 0, 2, 2]] }""",
            CopyCheck.Kind.None
        },
        {
            "a different sheet and lines altogether",
            Corner,
            """
            { "paper": [[2, 0], [4, 2], [2, 4], [0, 2]],
              "lines": [[1.25, 0, 1.25, 4], [2.75, 0, 2.75, 4]], "success": [{ "line": 1, "after": [0] }] }
            """,
            CopyCheck.Kind.None
        },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Copies_are_told_from_new_levels(string why, string earlier, string later, CopyCheck.Kind expected)
    {
        // Passing why as the message puts the row's reason into the failure, in place of the
        // verdict that came back.
        Assert.True(expected == CopyCheck.Compare(Shape(earlier), Shape(later)), why);
    }

    [Fact]
    public void A_turned_copy_is_found_from_the_built_level_files_and_named_with_the_level_it_copies()
    {
        // A 3 x 2 sheet creased at x = 2 here and a 2 x 3 sheet creased at y = 2 below: swapping x
        // and y lays one on the other, crease included.
        var first = ContentFixture.Build("""
            { "name": "Wide", "icon": "frog.png", "paper": [[0, 0], [3, 0], [3, 2], [0, 2]], "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2]] }
            """);
        var turned = ContentFixture.Build("""
            { "name": "Tall", "icon": "lion.png", "paper": [[0, 0], [2, 0], [2, 3], [0, 3]], "iconArea": [0, 0, 2, 2], "lines": [[0, 2, 2, 2]] }
            """);
        // This sheet is creased at half its width and not at two thirds, so standing between the
        // two it must not be reported.
        var other = ContentFixture.Build(ContentFixture.HalfFold);

        var faults = CopyCheck.Find([("001-wide.json", LevelShape.Of(first)), ("002-half.json", LevelShape.Of(other)), ("003-tall.json", LevelShape.Of(turned))]);

        var (level, fault) = Assert.Single(faults);
        // Levels are counted from 0 in the list passed in, so 2 is the third entry: the later
        // level gets the fault, and the earlier one is named in it.
        Assert.Equal(2, level);
        Assert.StartsWith("a copy of 001-wide.json", fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// A description without a name gets a name, an icon and an icon area right after its opening
    /// brace, so the JSON must have that brace at position 0. Corner brings its own and stays as it
    /// is. Its icon area differs from the one filled in here, yet rows that mix the two are
    /// expected to match, so these fields must not weigh in the comparison.
    /// </summary>
    private static LevelShape Shape(string json)
    {
        var description = ContentFixture.Describe(json.Contains("\"name\"", StringComparison.Ordinal) ? json : json.Insert(1, "\"name\": \"x\", \"icon\": \"frog.png\", \"iconArea\": [0, 0, 1, 1],"));
        return LevelShape.Of(description);
    }
}
