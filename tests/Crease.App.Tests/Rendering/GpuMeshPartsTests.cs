using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>How a mesh's triangles are cut into parts that 16-bit indexes can draw.</summary>
public sealed class GpuMeshPartsTests
{
    [Fact]
    public void Triangles_are_cut_where_their_corners_would_leave_a_part_s_reach()
    {
        // A working mesh: three vertexes of its own per triangle, in order. 21,845 triangles fill a part.
        var own = Enumerable.Range(0, 3 * 30_000).ToArray();
        Assert.Equal([(0, 3 * 21_845, 0), (3 * 21_845, own.Length, 3 * 21_845)], GpuMesh.Parts(own));

        // Small meshes and meshes without triangles are one part.
        Assert.Equal([(0, 6, 0)], GpuMesh.Parts([0, 1, 2, 2, 1, 3]));
        Assert.Equal([(0, 0, 0)], GpuMesh.Parts([]));

        // Shared corners: a part starts from the lowest corner it uses, and every index lies within its reach.
        int[] shared = [0, 1, 2, 70_000, 70_001, 70_002, 70_001, 70_003, 70_002];
        var parts = GpuMesh.Parts(shared)!;
        Assert.Equal([(0, 3, 0), (3, 9, 70_000)], parts);
        foreach (var (start, end, first) in parts)
            Assert.All(shared[start..end], i => Assert.InRange(i - first, 0, GpuMesh.MaxVertexes - 1));

        // One triangle whose corners lie further apart than a part reaches cannot be drawn.
        Assert.Null(GpuMesh.Parts([0, 1, 70_000]));
    }
}
