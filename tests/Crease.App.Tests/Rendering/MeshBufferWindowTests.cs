/*
 * Runs small scenes in a real window and checks how often each kind of vertex buffer is written,
 * and that a mesh with more than 65,536 vertexes still covers the screen. Each test hands
 * WindowRun.Run a build callback, which creates the scene, and a Script coroutine, which changes
 * the mesh and waits for frames. The script leaves its readings in locals captured from the test,
 * and the assertions read them after the run returns. Upload counts are running totals, so they
 * are compared as differences between two readings.
 */
using System.Collections;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>What the renderer writes to the GPU for a mesh, and meshes larger than one draw call's 16-bit indexes reach.</summary>
[Collection(DisplayCollection.Name)]
public sealed class MeshBufferWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact]
    public void A_fold_rewrites_the_positions_and_normals_only_and_new_uvs_rewrite_only_the_uvs()
    {
        PaperTestScene scene = null!;
        var counts = new List<(int Positions, int Uvs, int Normals, int Colors, int Indexes)>();
        WindowRun.Run(Width, Height, Script, () => scene = PaperTestScene.Build());

        // The script adds its readings in this order: before the fold, after it, and after the UVs
        // are set again.
        var (beforeFold, afterFold, afterUvs) = (counts[0], counts[1], counts[2]);
        // A fold spans several frames and may write these buffers many times, so only growth is
        // required here, while the untouched buffers must keep their exact counts.
        Assert.True(afterFold.Positions > beforeFold.Positions, "the fold's positions were never written");
        Assert.True(afterFold.Normals > beforeFold.Normals, "the fold's normals were never written");
        Assert.Equal(beforeFold.Uvs, afterFold.Uvs);
        Assert.Equal(beforeFold.Colors, afterFold.Colors);
        Assert.Equal(beforeFold.Indexes, afterFold.Indexes);
        Assert.Equal(beforeFold.Uvs + 1, afterUvs.Uvs);
        Assert.Equal((afterFold.Positions, afterFold.Normals, afterFold.Colors, afterFold.Indexes),
            (afterUvs.Positions, afterUvs.Normals, afterUvs.Colors, afterUvs.Indexes));

        IEnumerator Script(RaylibHost host)
        {
            yield return null;
            counts.Add(Counts(host));
            // The folder works on the mesh the scene already draws, so its writes show up in that
            // mesh's buffers.
            var folder = new SceneObject("Folder").AddComponent<PaperFolder>(f => f.mesh = scene.WorkingMesh);
            yield return folder.Fold(PaperTestScene.Lines[0].P1, PaperTestScene.Lines[0].P2, PaperTestScene.IconCentre, PaperTestScene.StepHeight);
            yield return null;
            counts.Add(Counts(host));
            // The same values are handed back, and one more upload is still expected: the call
            // itself marks the channel for writing, not a difference in its contents.
            scene.WorkingMesh.SetUvs(scene.WorkingMesh.UvSpan);
            yield return null;
            yield return null;
            counts.Add(Counts(host));
        }
    }

    [WindowFact]
    public void Colours_and_the_second_channel_changed_in_one_frame_are_both_written()
    {
        Mesh mesh = null!;
        var counts = new List<(int Colors, int Uv2)>();
        WindowRun.Run(Width, Height, Script, () =>
        {
            mesh = Build(ownCorners: true, columns: 2, rows: 2, Color.FromBytes(220, 60, 40));
            // Gives the mesh a second channel before the first reading, so the later change is
            // counted as one rewrite of each channel.
            mesh.SetUv2(new Vector4[mesh.VertexCount]);
        });

        Assert.Equal((counts[0].Colors + 1, counts[0].Uv2 + 1), counts[1]);

        IEnumerator Script(RaylibHost host)
        {
            yield return null;
            counts.Add(Uploads(host));
            // Both channels are set with no yield between them, so one frame has to pick up both
            // changes.
            mesh.SetColors([.. Enumerable.Repeat(Color.FromBytes(10, 200, 30), mesh.VertexCount)]);
            mesh.SetUv2([.. Enumerable.Repeat(Vector4.One, mesh.VertexCount)]);
            yield return null;
            yield return null;
            counts.Add(Uploads(host));
        }

        static (int, int) Uploads(RaylibHost host) => (host.Renderer!.MeshUploads[GpuBufferKind.Colors], host.Renderer.MeshUploads[GpuBufferKind.Uv2]);
    }

    [WindowFact]
    public void A_mesh_beyond_16_bit_indexes_is_drawn_whole_in_parts()
    {
        (string What, bool OwnCorners, int Columns, int Rows)[] meshes =
        [
            ("three vertexes of its own per triangle, in order, as the paper's working mesh", true, 150, 200),
            ("a grid whose neighbouring triangles share their corners", false, 300, 250),
        ];
        var colour = Color.FromBytes(220, 60, 40);
        foreach (var (what, ownCorners, columns, rows) in meshes)
        {
            Mesh mesh = null!;
            Screenshot shot = null!;
            var parts = 0;
            var (_, errors) = WindowRun.Run(Width, Height, Script, () => mesh = Build(ownCorners, columns, rows, colour));

            Assert.Empty(errors);
            // Guards the premise: 150 x 200 cells with their own corners give 180,000 vertexes,
            // and 300 x 250 cells with shared corners give 301 x 251 = 75,551.
            Assert.True(mesh.VertexCount > 65_536, $"{what}: only {mesh.VertexCount} vertexes");
            Assert.True(parts > 1, $"{what}: drawn in {parts} part(s)");
            // The sheet fills the middle of the screen; its bottom and top rows come from its first and last parts.
            foreach (var y in new[] { Height / 4, Height / 2, Height * 3 / 4 })
            {
                foreach (var x in new[] { Width / 4, Width / 2, Width * 3 / 4 })
                    Assert.True(shot.Distance((x, y), colour) < 12, $"{what}: pixel ({x}, {y}) is {shot.At((x, y))}");
            }

            IEnumerator Script(RaylibHost host)
            {
                // The picture and the part count are read only once the frame has been drawn.
                yield return Wait.EndOfFrame;
                shot = Screenshot.Capture();
                parts = host.Renderer!.MeshPartCount(mesh);
            }
        }
    }

    /// <summary>
    /// The values are plain ints matched by position to the names in the counts list, so the order
    /// here must stay the same as there.
    /// </summary>
    private static (int, int, int, int, int) Counts(RaylibHost host)
    {
        var uploads = host.Renderer!.MeshUploads;
        return (uploads[GpuBufferKind.Positions], uploads[GpuBufferKind.Uvs], uploads[GpuBufferKind.Normals], uploads[GpuBufferKind.Colors], uploads[GpuBufferKind.Indexes]);
    }

    /// <summary>An orthographic camera over a grid of cells, two triangles each, covering x and y from -1 to 1, in one colour.</summary>
    private static Mesh Build(bool ownCorners, int columns, int rows, Color colour)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 1.2f;
            c.BackgroundColor = Color.FromBytes(20, 20, 20);
        });
        // Points are stored row by row, columns + 1 to a row, which the index arithmetic below
        // relies on.
        var grid = new List<Vector3>();
        for (var row = 0; row <= rows; row++)
        {
            for (var column = 0; column <= columns; column++)
                grid.Add(new Vector3(-1 + 2f * column / columns, -1 + 2f * row / rows, 0));
        }
        var triangles = new List<int>();
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                // With 2 columns, the first cell has a = 0 and above = 3, giving the triangles 0,
                // 3, 4 and 0, 4, 1.
                var a = row * (columns + 1) + column;
                var above = a + columns + 1;
                triangles.AddRange([a, above, above + 1, a, above + 1, a + 1]);
            }
        }
        var mesh = new Mesh("Large sheet");
        if (ownCorners)
        {
            // Copies each corner out in triangle order, so the indexes simply count up from 0.
            mesh.SetVertices([.. triangles.Select(i => grid[i])]);
            mesh.SetTriangles([.. Enumerable.Range(0, triangles.Count)]);
        }
        else
        {
            mesh.SetVertices([.. grid]);
            mesh.SetTriangles([.. triangles]);
        }
        // VertexCount depends on the branch taken above, so the per-vertex arrays are sized only
        // after the vertexes are set.
        mesh.SetUvs(new Vector2[mesh.VertexCount]);
        mesh.SetColors(Enumerable.Repeat(colour, mesh.VertexCount).ToArray());
        var sheet = new SceneObject("Sheet");
        sheet.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        sheet.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.FromFiles(TestContent.Shaders, "unlit")));
        return mesh;
    }
}
