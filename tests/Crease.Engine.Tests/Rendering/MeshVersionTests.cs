/*
 * Checks which version numbers of a mesh move when one kind of vertex data changes. Changes pairs
 * an action with the name of the one version it should raise, and Versions takes a snapshot by the
 * same names before and after the action. PositionsVersion is, despite its name, shared by the
 * kinds listed here and must rise each time, while TopologyVersion must stay.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Rendering;

/// <summary>Each kind of vertex data has a version of its own, so the backend rewrites only the buffers that changed.</summary>
public sealed class MeshVersionTests
{
    /// <summary>
    /// The setters are handed the mesh's own data, so the call itself must raise the version even
    /// when no value differs. The third column must match a key in Versions exactly; a new kind of
    /// vertex data needs an entry in both.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> Changes => new()
    {
        { "set positions", m => m.SetVertices(m.VertexSpan), "vertex" },
        { "positions edited in place", m => m.EditVertices()[0] = Vector3.One, "vertex" },
        { "set normals", m => m.SetNormals(m.NormalSpan), "normal" },
        { "normals edited in place", m => m.EditNormals()[0] = Vector3.UnitZ, "normal" },
        { "normals worked out", m => m.RecalculateNormals(), "normal" },
        { "set UVs", m => m.SetUvs(m.UvSpan), "uv" },
        { "set second channel", m => m.SetUv2(m.Uv2Span), "uv2" },
        { "set colours", m => m.SetColors(m.ColorSpan), "color" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_bumps_its_own_version_and_the_shared_one_and_no_other(string what, Action<Mesh> change, string changed)
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh();
        // Fill each channel before the snapshot: the in-place edits need an element 0, and working
        // out normals needs the triangle.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        mesh.SetUvs([Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);
        mesh.SetUv2([Vector4.One, Vector4.One, Vector4.One]);
        mesh.SetColors([Color.White, Color.White, Color.White]);
        mesh.SetTriangles([0, 1, 2]);
        var before = Versions(mesh);
        var shared = mesh.PositionsVersion;
        var topology = mesh.TopologyVersion;

        change(mesh);

        var after = Versions(mesh);
        // The comparison works both ways: the named version must move, and the others must not.
        foreach (var (kind, version) in after)
            Assert.True((version != before[kind]) == (kind == changed), $"{what}: the {kind} version {(version != before[kind] ? "moved" : "stayed")}");
        Assert.True(mesh.PositionsVersion > shared, $"{what}: the shared version stayed");
        Assert.Equal(topology, mesh.TopologyVersion);
    }

    /// <summary>
    /// Leaves out PositionsVersion, which moves with each change and would break the rule that only
    /// one entry differs.
    /// </summary>
    private static Dictionary<string, int> Versions(Mesh mesh) => new()
    {
        ["vertex"] = mesh.VertexVersion,
        ["normal"] = mesh.NormalVersion,
        ["uv"] = mesh.UvVersion,
        ["uv2"] = mesh.Uv2Version,
        ["color"] = mesh.ColorVersion,
    };
}
