using System.Numerics;
using Crease.Engine;
using GameComponents.PaperView;

namespace Crease.Game.Tests.Paper;

/// <summary>A small level made in test code: triangles given by corner positions, fold lines by end points.</summary>
/// <remarks>
/// UVs are isotropic over the bounds, (0, 0) at the smallest x and y and the longer side reaching 1; the
/// icon's scale (1, 1) and offset (0, 0) put its centre in the middle of the bounds.
/// </remarks>
internal sealed class TestLevel
{
    private readonly List<Vector2> _points = [];
    private readonly List<int> _triangles = [];

    public ListFoldLineData Data { get; } = new();

    public Vector4 TilingAndOffset { get; set; } = new(1, 1, 0, 0);

    public string Name { get; set; } = "Test level";

    public int VertexCount => _points.Count;

    /// <summary>A square paper from (−1, −1) to (1, 1), cut into cells at the given x and y values between the edges.</summary>
    public static TestLevel Grid(float[] xCuts, float[] yCuts)
    {
        var level = new TestLevel();
        float[] xs = [-1, .. xCuts, 1];
        float[] ys = [-1, .. yCuts, 1];
        for (var j = 0; j + 1 < ys.Length; j++)
        {
            for (var i = 0; i + 1 < xs.Length; i++)
            {
                var a = new Vector2(xs[i], ys[j]);
                var b = new Vector2(xs[i], ys[j + 1]);
                var c = new Vector2(xs[i + 1], ys[j + 1]);
                var d = new Vector2(xs[i + 1], ys[j]);
                level.Triangle(a, b, c);
                level.Triangle(a, c, d);
            }
        }
        return level;
    }

    /// <summary>Two lines: 0 at x = 0.5 and 1 at y = 0.5; line 1 must be folded after line 0 to win.</summary>
    public static TestLevel TwoLines()
    {
        var level = Grid([0.5f], [0.5f]);
        level.Line(new(0.5f, -1), new(0.5f, 1));
        level.Line(new(-1, 0.5f), new(1, 0.5f));
        level.SuccessAfter(1, 0);
        return level;
    }

    public TestLevel Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        _triangles.Add(Vertex(a));
        _triangles.Add(Vertex(b));
        _triangles.Add(Vertex(c));
        return this;
    }

    /// <summary>Adds a fold line between two points, adding them as vertexes when the mesh lacks them; returns its index.</summary>
    public int Line(Vector2 p1, Vector2 p2)
    {
        Data.allSplitLines.Add(new SplitLineData(Vertex(p1), Vertex(p2)));
        return Data.allSplitLines.Count - 1;
    }

    public TestLevel ShowAfter(int line, params int[] required)
    {
        Data.conditionShowLine.Add(new ListFoldLineData.ConditionForLineIndex { lineIndex = line, requireFoldedLineIndex = [.. required] });
        return this;
    }

    public TestLevel SuccessAfter(int line, params int[] required)
    {
        Data.conditionSuccess.Add(new ListFoldLineData.ConditionForLineIndex { lineIndex = line, requireFoldedLineIndex = [.. required] });
        return this;
    }

    /// <summary>The level mesh: positions at z = 0, isotropic UVs, the triangles in the order added.</summary>
    public Mesh BuildMesh()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in _points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = MathF.Max(max.X - min.X, max.Y - min.Y);
        var mesh = new Mesh(Name);
        mesh.SetVertices(_points.ConvertAll(p => new Vector3(p, 0)).ToArray());
        mesh.SetUvs(_points.ConvertAll(p => size > 0 ? (p - min) / size : Vector2.Zero).ToArray());
        mesh.SetTriangles(_triangles.ToArray());
        return mesh;
    }

    private int Vertex(Vector2 p)
    {
        var index = _points.FindIndex(q => Vector2.DistanceSquared(p, q) < 1e-12f);
        if (index >= 0)
            return index;
        _points.Add(p);
        return _points.Count - 1;
    }
}
