using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;

namespace Crease.Benchmarks;

/// <summary>One fold on a 20,000-triangle paper: the vertex search, one animation frame, and the play loop around them.</summary>
[MemoryDiagnoser]
public class PaperFoldBenchmark
{
    private const int Cells = 100; // 100 x 100 cells of two triangles each

    /// <summary>Frames after a tap until the loop waits again: 15 of animation at 60 per second, and the settling ones.</summary>
    private const int FramesPerAnimation = 18;

    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _triangles = [];
    private readonly List<int> _found = [];
    private readonly FoldAnimator _animator = new();
    private readonly Vector2 _p1 = new(0.3f, -1);
    private readonly Vector2 _p2 = new(0.3f, 1);
    private Mesh _workingMesh = null!;
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private PaperView _paper = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var level = GridMesh();
        for (var i = 0; i < level.TriangleSpan.Length; i++)
        {
            _vertices.Add(level.VertexSpan[level.TriangleSpan[i]]);
            _normals.Add(new Vector3(0, 0, -1));
            _triangles.Add(i);
        }
        _workingMesh = new Mesh("Working");
        _workingMesh.SetVertices(_vertices.ToArray());
        _workingMesh.SetTriangles(_triangles.ToArray());
        _workingMesh.SetNormals(_normals.ToArray());
        FoldVertexSearch.Collect(_vertices, _triangles, _p1, _p2, 1, _found);
        _animator.TakeSnapshot(_found, _vertices, _normals);

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 2;
        });
        var paperObject = new SceneObject("Paper");
        var filter = paperObject.AddComponent<MeshFilter>();
        _paper = paperObject.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.renderingCamera = _camera;
            p.stepHeight = 0.01f;
        });
        var data = new ListFoldLineData();
        data.allSplitLines.Add(new SplitLineData(VertexAt(65, 0), VertexAt(65, Cells)));
        data.allSplitLines.Add(new SplitLineData(VertexAt(0, 80), VertexAt(Cells, 80))); // keeps showing, so no fold wins
        _paper.Setup(level, null, new Vector4(1, 1, 0, 0), data);
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Finds the vertexes beyond the line: every triangle visited once.</summary>
    [Benchmark]
    public int VertexSearch()
    {
        FoldVertexSearch.Collect(_vertices, _triangles, _p1, _p2, 1, _found);
        return _found.Count;
    }

    /// <summary>One frame of the fold animation: the flap turned from its snapshot, every position and normal written to the mesh.</summary>
    [Benchmark]
    public void AnimationFrame() => _animator.Apply(new Vector3(_p1, -0.01f), new Vector3(_p2, -0.01f), 90, _vertices, _normals, _workingMesh);

    /// <summary>One frame of the play loop while it waits for a tap.</summary>
    [Benchmark]
    public void PlayLoopWaitingFrame() => _host.Step();

    /// <summary>A whole fold and its undo through the play loop: two taps and the frames of both animations, 40 in all.</summary>
    [Benchmark]
    public int PlayLoopFoldAndUndo()
    {
        _host.Tap(Screen(0.8f, 0));
        _host.Step(FramesPerAnimation);
        if (_paper.FoldCount != 1)
            throw new InvalidOperationException("The tap beyond the line should have folded the paper.");
        _host.Tap(Screen(-0.5f, 0));
        _host.Step(FramesPerAnimation);
        return _paper.FoldCount;
    }

    private Vector2 Screen(float x, float y)
    {
        var p = _camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    private static int VertexAt(int i, int j) => (j * (Cells + 1)) + i;

    private static Mesh GridMesh()
    {
        var positions = new Vector3[(Cells + 1) * (Cells + 1)];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j <= Cells; j++)
        {
            for (var i = 0; i <= Cells; i++)
            {
                var u = (float)i / Cells;
                var v = (float)j / Cells;
                positions[VertexAt(i, j)] = new Vector3((u * 2) - 1, (v * 2) - 1, 0);
                uvs[VertexAt(i, j)] = new Vector2(u, v);
            }
        }
        var triangles = new List<int>(Cells * Cells * 6);
        for (var j = 0; j < Cells; j++)
        {
            for (var i = 0; i < Cells; i++)
            {
                int a = VertexAt(i, j), b = VertexAt(i, j + 1), c = VertexAt(i + 1, j + 1), d = VertexAt(i + 1, j);
                triangles.AddRange([a, b, c, a, c, d]);
            }
        }
        var mesh = new Mesh("Grid");
        mesh.SetVertices(positions);
        mesh.SetUvs(uvs);
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }
}
