using Crease.Game.Tests.Paper;

namespace Crease.Game.Tests.PlayAids;

/// <summary>The small levels the player-aid tests play.</summary>
internal static class Levels
{
    /// <summary>Line 0 at x = 0.5 and line 1 at y = 0.5; line 1 must follow line 0 (see <see cref="TestLevel.TwoLines"/>).</summary>
    public static TestLevel TwoLines() => TestLevel.TwoLines();

    /// <summary>Three lines with no condition: x = 0.5, y = 0.5 and x = −0.5; any order wins.</summary>
    public static TestLevel ThreeFree()
    {
        var level = TestLevel.Grid([-0.5f, 0.5f], [0.5f]);
        level.Line(new(0.5f, -1), new(0.5f, 1));
        level.Line(new(-1, 0.5f), new(1, 0.5f));
        level.Line(new(-0.5f, -1), new(-0.5f, 1));
        return level;
    }
}
