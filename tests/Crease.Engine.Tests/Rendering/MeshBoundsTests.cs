/*
 * Checks that a mesh's bounds match its current positions, whether those were set whole, replaced
 * or edited in place. The expected corners come from a plain minimum and maximum over the same
 * points. Each test keeps a headless host alive while it uses the mesh.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Rendering;

public sealed class MeshBoundsTests
{
    /// <summary>
    /// The counts fall below, on and beyond multiples of four and eight, so a loop that takes
    /// points in blocks would have its leftovers tested too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(1000)]
    public void Bounds_enclose_exactly_the_latest_positions(int count)
    {
        using var host = new HeadlessHost();
        var random = new System.Random(count);
        // Y is never negative and z never positive, so a box that wrongly took in the origin would
        // show. Each call draws new points, and the count as seed makes them repeatable.
        Vector3[] Points() => [.. Enumerable.Range(0, count).Select(_ => new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 4, -random.NextSingle()))];
        var mesh = new Mesh();

        // The second set must replace the first: bounds that only grew would still enclose the old
        // points.
        foreach (var points in new[] { Points(), Points() })
        {
            mesh.SetVertices(points);
            var min = points.Aggregate(Vector3.Min);
            var max = points.Aggregate(Vector3.Max);
            // The box keeps a centre and half-size, so its corners come back within rounding.
            Assert.True(Vector3.Distance(min, mesh.Bounds.Min) < 1e-4f, $"min {mesh.Bounds.Min}, expected {min}");
            Assert.True(Vector3.Distance(max, mesh.Bounds.Max) < 1e-4f, $"max {mesh.Bounds.Max}, expected {max}");
        }
    }

    [Fact]
    public void An_empty_mesh_has_empty_bounds_and_recalculating_keeps_them_current()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh();
        Assert.Equal(default, mesh.Bounds);
        mesh.SetVertices([new Vector3(1, 2, 3), new Vector3(-1, 0, 5)]);
        mesh.RecalculateBounds();
        // The centre (0, 1, 4) and half-size (1, 1, 1) are exact in floating point, so no
        // tolerance is needed.
        Assert.Equal(new Vector3(-1, 0, 3), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 5), mesh.Bounds.Max);
    }

    [Fact]
    public void Positions_changed_in_place_count_as_changed_and_move_the_bounds()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(1, 1, 0)]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ]);
        // Reading the bounds here gives the mesh a chance to cache them, so a stale box would be
        // caught after the edit.
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);
        var version = mesh.PositionsVersion;

        mesh.EditVertices()[1] = new Vector3(4, 2, 1);
        mesh.EditNormals()[1] = Vector3.UnitZ;

        // Either edit raises this version, as normals count towards it too; the bounds check below
        // is what shows that the moved position was noticed.
        Assert.True(mesh.PositionsVersion > version, "the backend would not upload the change");
        Assert.Equal(new Vector3(4, 2, 1), mesh.Bounds.Max);
        Assert.Equal(Vector3.UnitZ, mesh.NormalSpan[1]);
        Assert.Equal(2, mesh.VertexCount);
    }
}
