/*
 * Checks the mesh and the transform that SplitLineView makes for a strip between two points. Strip
 * builds a view with known sizes, Show lays it out, and the tests read back the vertexes, UVs and
 * axes. The mesh is built along local +Y from the first point, and the transform's position and
 * rotation carry it to its place in the world.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.SplitLineView;
using static Crease.Game.Tests.Paper.PlayLoopTests;

namespace Crease.Game.Tests.Paper;

public sealed class SplitLineViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own host and
    /// disposes it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_strip_runs_from_its_first_point_with_one_texture_repeat_per_loop_unit()
    {
        var strip = Strip();

        strip.Show(Vector3.Zero, new Vector3(0, 5, 0));

        var mesh = strip.meshFilter!.SharedMesh!;
        // The width of 0.2 puts the long sides at x = ±0.1, and the length of 5 over a loop unit
        // of 0.5 gives the 10 repeats in V.
        Assert.Equal([new(-0.1f, 0, 0), new(-0.1f, 5, 0), new(0.1f, 5, 0), new(0.1f, 0, 0)], mesh.Vertices);
        Assert.Equal([new(0, 0), new(0, 10), new(1, 10), new(1, 0)], mesh.Uv);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.All(mesh.Normals, n => AssertNear(new Vector3(0, 0, -1), n));
        Assert.Equal(Quaternion.Identity, strip.Transform.Rotation);
        Assert.True(strip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_strip_turns_so_that_its_length_points_from_the_first_point_to_the_second()
    {
        var strip = Strip();

        strip.Show(new Vector3(1, 2, 0), new Vector3(4, 2, 0));

        Assert.Equal(new Vector3(1, 2, 0), strip.Transform.Position);
        AssertNear(Vector3.UnitX, strip.Transform.Up);
        AssertNear(-Vector3.UnitY, strip.Transform.Right);
        AssertNear(Vector3.UnitZ, strip.Transform.Forward);
        // Vertex 1 is a far corner, (−0.1, 3, 0) here; setting X to 0 moves it to the centre line,
        // which must end on the second point.
        AssertNear(new Vector3(4, 2, 0), strip.Transform.TransformPoint(strip.meshFilter!.SharedMesh!.Vertices[1] with { X = 0 }));
    }

    [Fact]
    public void Each_show_replaces_the_strip_mesh_and_the_old_one_goes_at_the_end_of_the_frame()
    {
        var strip = Strip();
        strip.Show(Vector3.Zero, Vector3.UnitY);
        var first = strip.meshFilter!.SharedMesh!;
        var live = Mesh.LiveCount;

        strip.Show(Vector3.Zero, Vector3.UnitX);
        // The replaced mesh is destroyed when the frame ends, so without this step both meshes
        // would still be counted.
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, strip.meshFilter.SharedMesh);
        Assert.Equal(live, Mesh.LiveCount);
        strip.Hide();
        Assert.False(strip.SceneObject.ActiveSelf);
    }

    private static SplitLineView Strip()
    {
        var obj = new SceneObject("Strip");
        var filter = obj.AddComponent<MeshFilter>();
        return obj.AddComponent<SplitLineView>(s =>
        {
            s.width = 0.2f;
            s.loopUnit = 0.5f;
            s.meshFilter = filter;
        });
    }
}
