using System.Numerics;
using Crease.Engine;
using Crease.Game.Tests.Content;
using GameComponents.PaperView;

namespace Crease.Game.Tests.Paper;

public sealed class PaperEdgesTests
{
    public static TheoryData<string, float[]> Sheets => SheetRimTests.Sheets;

    [Theory]
    [MemberData(nameof(Sheets))]
    public void On_flat_paper_the_outline_edges_are_the_rim_and_nothing_between_triangles(string description, float[] outline)
    {
        var level = ContentFixture.Build(description);
        var positions = level.GetPositions();
        Vector2[] corners = [.. level.Triangles.Select(i => new Vector2(positions[i].X, positions[i].Y))];
        var edges = new PaperEdges(corners);

        Assert.True(edges.Update(Facing(corners.Length, _ => -1)));

        var marked = Outline(edges.Channel).Select(e => (corners[(3 * e.Triangle) + e.Edge], corners[(3 * e.Triangle) + ((e.Edge + 1) % 3)])).ToList();
        var points = Enumerable.Range(0, outline.Length / 2).Select(i => new Vector2(outline[2 * i], outline[(2 * i) + 1])).ToArray();
        var perimeter = points.Select((p, i) => Vector2.Distance(p, points[(i + 1) % points.Length])).Sum();
        Assert.Equal(perimeter, marked.Sum(e => Vector2.Distance(e.Item1, e.Item2)), 3);
        Assert.All(edges.Channel.ToArray(), c => Assert.Equal(0f, c.A));
    }

    [Fact]
    public void A_crease_is_an_outline_edge_while_the_flap_beyond_it_shows_its_other_side()
    {
        // A square cut along its diagonal; the second triangle is the flap.
        Vector2[] corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)];
        var edges = new PaperEdges(corners);
        Assert.True(edges.Update(Facing(6, _ => -1)));
        Assert.Equal(4, Outline(edges.Channel).Count);

        // Turned over past standing on edge: the diagonal shows on both triangles.
        Assert.True(edges.Update(Facing(6, t => t == 1 ? 1 : -1)));
        var outline = Outline(edges.Channel);
        Assert.Equal(6, outline.Count);
        Assert.Contains((0, 2), outline);
        Assert.Contains((1, 0), outline);
        // Across a crease edge the barycentric ramp runs from 0 on it to 1 at the corner across from it.
        Assert.Equal(new Color(0, 1, 0, 0), edges.Channel[0]);

        Assert.False(edges.Update(Facing(6, t => t == 1 ? 1 : -1)));
        Assert.True(edges.Update(Facing(6, _ => 1)));
        Assert.Equal(4, Outline(edges.Channel).Count);
    }

    private static Vector3[] Facing(int vertexes, Func<int, float> z)
        => [.. Enumerable.Range(0, vertexes).Select(v => new Vector3(0, 0, z(v / 3)))];

    /// <summary>(triangle, edge) of every edge the channel marks: edge k's component is 0 at corner k when it is an outline edge.</summary>
    private static List<(int Triangle, int Edge)> Outline(ReadOnlySpan<Color> channel)
    {
        var found = new List<(int, int)>();
        for (var t = 0; t < channel.Length / 3; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var c = channel[(3 * t) + k];
                if ((k == 0 ? c.R : k == 1 ? c.G : c.B) == 0)
                    found.Add((t, k));
            }
        }
        return found;
    }
}
