using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;

namespace Crease.Benchmarks;

/// <summary>
/// One frame of the fold animation against the least such a frame can cost: copying the working mesh's
/// positions and normals once, as memory allows.
/// </summary>
/// <remarks>A paper of 20,000 triangles (60,000 working vertexes); the fold turns the third of it beyond a line.</remarks>
[MemoryDiagnoser]
public class FoldFrameCopyBenchmark
{
    private const int Cells = 100;

    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly FoldAnimator _animator = new();
    private readonly Vector2 _p1 = new(0.3f, -1);
    private readonly Vector2 _p2 = new(0.3f, 1);
    private Vector3[] _vertexCopy = [];
    private Vector3[] _normalCopy = [];
    private Mesh _workingMesh = null!;
    private HeadlessHost _host = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var triangles = new List<int>();
        for (var j = 0; j < Cells; j++)
        {
            for (var i = 0; i < Cells; i++)
            {
                Vector3 P(int x, int y) => new((2f * x / Cells) - 1, (2f * y / Cells) - 1, 0);
                foreach (var p in new[] { P(i, j), P(i, j + 1), P(i + 1, j + 1), P(i, j), P(i + 1, j + 1), P(i + 1, j) })
                {
                    triangles.Add(_vertices.Count);
                    _vertices.Add(p);
                    _normals.Add(new Vector3(0, 0, -1));
                }
            }
        }
        _workingMesh = new Mesh("Working");
        _workingMesh.SetVertices(_vertices.ToArray());
        _workingMesh.SetNormals(_normals.ToArray());
        _workingMesh.SetTriangles(triangles.ToArray());
        var found = new List<int>();
        FoldVertexSearch.Collect(_vertices, triangles, _p1, _p2, 1, found);
        _animator.TakeSnapshot(found, _vertices, _normals);
        _vertexCopy = new Vector3[_vertices.Count];
        _normalCopy = new Vector3[_normals.Count];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One animation frame: the flap turned from its snapshot, every position and normal written to the mesh.</summary>
    [Benchmark]
    public void FoldFrame()
    {
        _angle = _angle >= 180 ? 6 : _angle + 6;
        _animator.Apply(new Vector3(_p1, -0.01f), new Vector3(_p2, -0.01f), _angle, _vertices, _normals, _workingMesh);
    }

    /// <summary>The bandwidth limit: the positions and normals copied once into arrays of their size.</summary>
    [Benchmark(Baseline = true)]
    public void CopyVertexArrays()
    {
        CollectionsMarshal.AsSpan(_vertices).CopyTo(_vertexCopy);
        CollectionsMarshal.AsSpan(_normals).CopyTo(_normalCopy);
    }

    /// <summary>The same copy into the mesh, which is what any frame must at least do to show the new shape.</summary>
    [Benchmark]
    public void CopyIntoMesh()
    {
        _workingMesh.SetVertices(CollectionsMarshal.AsSpan(_vertices));
        _workingMesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
    }
}
