/*
 * Checks that PaperOutline.RimEdges finds the outer edge of a sheet made of many triangles. Each
 * case builds a level from a description, hands its triangle corners to RimEdges and compares the
 * result with the outline listed beside it. Total length and position are tested together, since
 * neither alone would catch every wrong edge.
 */
using System.Numerics;
using GameComponents.PaperView;

namespace Crease.Game.Tests.Content;

public sealed class SheetRimTests
{
    public static TheoryData<string, float[]> Sheets => new()
    {
        // Folded sheets, whose triangles meet with T-junctions where later folds cut only some layers.
        { """{ "name": "R", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]], "iconArea": [1, 0, 3, 2], "lines": [[1, 0, 1, 2], [3, 0, 3, 2]] }""", [0, 0, 4, 0, 4, 2, 0, 2] },
        { """{ "name": "T", "icon": "christmas-tree.png", "paper": [[0, 0], [6, 0], [3, 6]], "iconArea": [1.75, -0.25, 4.25, 2.25], "lines": [[0, 2.5, 6, 2.5], [1.5, 0, 1.5, 3], [4.5, 0, 4.5, 3]], "success": [{ "line": 0, "after": [1, 2] }] }""", [0, 0, 6, 0, 3, 6] },
        { """{ "name": "L", "icon": "snail.png", "paper": [[0, 0], [4, 0], [4, 2], [2, 2], [2, 4], [0, 4]], "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2], [0, 2, 2, 2]], "success": [{ "line": 1, "after": [0] }] }""", [0, 0, 4, 0, 4, 2, 2, 2, 2, 4, 0, 4] },
        { """{ "name": "H", "icon": "honeybee.png", "paper": [[1, 0], [3, 0], [4, 2], [3, 4], [1, 4], [0, 2]], "iconArea": [1, 0, 3, 2], "lines": [[1, 0, 1, 4], [3, 0, 3, 4], [1, 2, 3, 2]], "success": [{ "line": 2, "after": [0, 1] }] }""", [1, 0, 3, 0, 4, 2, 3, 4, 1, 4, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void The_rim_runs_once_round_the_outline_and_never_between_triangles(string description, float[] outline)
    {
        var level = ContentFixture.Build(description);
        var positions = level.GetPositions();
        // Three corners in a row form one triangle; Z is dropped because the outline is flat.
        Vector2[] corners = [.. level.Triangles.Select(i => new Vector2(positions[i].X, positions[i].Y))];

        var rim = PaperOutline.RimEdges(corners);

        var points = Enumerable.Range(0, outline.Length / 2).Select(i => new Vector2(outline[2 * i], outline[(2 * i) + 1])).ToArray();
        // The modulo closes the loop from the last point to the first. Sheet R gives 4 + 2 + 4 + 2
        // = 12.
        var perimeter = points.Select((p, i) => Vector2.Distance(p, points[(i + 1) % points.Length])).Sum();
        Assert.Equal(perimeter, rim.Sum(e => Vector2.Distance(new(e.X, e.Y), new(e.Z, e.W))), 3);
        // The midpoint matters: an inner edge from (1, 0) to (1, 2) on sheet R has both ends on
        // the outline, but its middle (1, 1) is not.
        Assert.All(rim, e => Assert.True(OnOutline(points, new(e.X, e.Y)) && OnOutline(points, new(e.Z, e.W)) && OnOutline(points, new((e.X + e.Z) / 2, (e.Y + e.W) / 2)), $"{e} is not on the outline"));
    }

    private static bool OnOutline(Vector2[] outline, Vector2 p)
    {
        for (var i = 0; i < outline.Length; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Length]);
            // Clamping t to 0..1 keeps the nearest point within the side. Two equal neighbouring
            // outline points would divide by zero, so the outlines must not repeat a point.
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + ((b - a) * t)) < 1e-4f)
                return true;
        }
        return false;
    }
}
