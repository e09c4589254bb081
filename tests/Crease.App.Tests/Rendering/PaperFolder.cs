/*
 * Turns part of a mesh about a line over several frames, as a coroutine the caller must run to its
 * end. Fold picks the triangles to move once, then sets positions and normals for each frame from
 * their starting pose. Each fold starts from the mesh as the last one left it, so folds run one at
 * a time and their order changes the result.
 */
using System.Collections;
using System.Numerics;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>Folds the test sheet the way the game does: half a turn about the line, one height step beyond the top layer.</summary>
internal sealed class PaperFolder : Component
{
    /// <summary>
    /// Must be set before Fold takes its first step.
    /// </summary>
    public Mesh? mesh;

    /// <summary>Folds along <paramref name="p1"/>-<paramref name="p2"/> whatever lies away from <paramref name="centre"/>, over 0.25 s.</summary>
    public IEnumerator Fold(Vector2 p1, Vector2 p2, Vector2 centre, float stepHeight)
    {
        var target = mesh!;
        var vertices = target.Vertices;
        var normals = target.Normals;
        var centreSide = Side(p1, p2, centre);
        var moved = new List<int>();
        // Takes three consecutive vertexes as one triangle, so the mesh must not share corners
        // between triangles.
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            if (OnFoldSide(vertices[i]) && OnFoldSide(vertices[i + 1]) && OnFoldSide(vertices[i + 2]))
                moved.AddRange([i, i + 1, i + 2]);
        }
        // The axis lies one step beyond the lowest z, and half a turn takes z to 2h - z. A flat
        // sheet at 0 with step s has h = -s and lands at -2s.
        var h = vertices.Min(v => v.Z) - stepHeight;
        var a = new Vector3(p1, h);
        var axis = Vector3.Normalize(new Vector3(p2 - p1, 0));
        // Each frame turns these starting values, so rounding errors do not add up.
        var start = moved.Select(i => (vertices[i], normals[i])).ToArray();
        var elapsed = 0f;
        while (true)
        {
            var t = Math.Min(1f, elapsed / 0.25f);
            // The sign makes the flap rise towards negative z whichever way the line runs.
            var rotation = Quaternion.CreateFromAxisAngle(axis, centreSide * MathF.PI * t);
            for (var k = 0; k < moved.Count; k++)
            {
                vertices[moved[k]] = a + Vector3.Transform(start[k].Item1 - a, rotation);
                normals[moved[k]] = Vector3.Transform(start[k].Item2, rotation);
            }
            target.SetVertices(vertices);
            target.SetNormals(normals);
            if (t >= 1f)
                yield break;
            yield return null;
            elapsed += Time.DeltaTime;
        }

        bool OnFoldSide(Vector3 v)
        {
            var d = p2 - p1;
            var distance = MathF.Abs(d.X * (v.Y - p1.Y) - d.Y * (v.X - p1.X)) / d.Length();
            // Corners within 0.1 of the line count as on the fold side, so triangles that touch it
            // still move. The line needs two different points, since its length is a divisor.
            return Side(p1, p2, new Vector2(v.X, v.Y)) * centreSide < 0 || distance < 0.1f;
        }
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 m) => (b.X - a.X) * (m.Y - a.Y) - (b.Y - a.Y) * (m.X - a.X) >= 0 ? 1 : -1;
}
