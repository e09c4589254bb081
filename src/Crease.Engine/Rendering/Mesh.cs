using System.Numerics;

namespace Crease.Engine;

/// <summary>A triangle mesh: positions, normals, UVs, colours and triangle indexes.</summary>
/// <remarks>
/// The backend uploads a mesh once, writes again in place only the buffers whose version changed
/// (<see cref="VertexVersion"/>, <see cref="NormalVersion"/>, <see cref="UvVersion"/>, <see cref="Uv2Version"/>,
/// <see cref="ColorVersion"/>),
/// and makes new buffers when <see cref="TopologyVersion"/> changes (counts or triangles). Meshes
/// made at run time are destroyed by their owner; <see cref="LiveCount"/> tells how many exist.
/// </remarks>
public sealed class Mesh : EngineObject
{
    private readonly RunContext _run = RunContext.Current;

    private Vector3[] _vertices = [];
    private Bounds _bounds;
    private bool _boundsStale;
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Vector4[] _uv2 = [];
    private int[] _triangles = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
        _run.MeshCreated();
    }

    /// <summary>Number of meshes the calling run created and has not yet destroyed.</summary>
    public static int LiveCount => RunContext.Current.MeshCount;

    /// <summary>Raised (on the main thread) when a mesh of the calling run is destroyed, so a backend can free its buffers.</summary>
    public static event Action<Mesh>? Destroyed
    {
        add => RunContext.Current.MeshDestroyed += value;
        remove => RunContext.Current.MeshDestroyed -= value;
    }

    /// <summary>Bumped when any vertex data changes: positions, normals, UVs, the second channel or colours.</summary>
    public int PositionsVersion { get; private set; }

    /// <summary>Bumped when the positions change.</summary>
    public int VertexVersion { get; private set; }

    /// <summary>Bumped when the normals change.</summary>
    public int NormalVersion { get; private set; }

    /// <summary>Bumped when the UVs change.</summary>
    public int UvVersion { get; private set; }

    /// <summary>Bumped when the texture coordinates of the second channel change.</summary>
    public int Uv2Version { get; private set; }

    /// <summary>Bumped when the vertex colours change.</summary>
    public int ColorVersion { get; private set; }

    /// <summary>Bumped when the vertex count or the triangles change.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Number of vertexes.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The positions, read without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    /// <summary>The normals, read without copying (empty when none were set).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    /// <summary>The UVs, read without copying.</summary>
    public ReadOnlySpan<Vector2> UvSpan => _uv;

    /// <summary>The vertex colours, read without copying (empty when none were set).</summary>
    public ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>A second channel of four floats per vertex, for shaders that need more per-vertex data than UVs (empty when none were set).</summary>
    /// <remarks>The window backend hands it to attribute location 5.</remarks>
    public ReadOnlySpan<Vector4> Uv2Span => _uv2;

    /// <summary>The triangle indexes, three per triangle, read without copying.</summary>
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>A copy of the positions; setting copies in.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>A copy of the normals; setting copies in.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetNormals(value);
    }

    /// <summary>A copy of the UVs; setting copies in.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => SetUvs(value);
    }

    /// <summary>A copy of the vertex colours; setting copies in.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => SetColors(value);
    }

    /// <summary>A copy of the triangle indexes; setting copies in.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value);
    }

    /// <summary>The box around the positions.</summary>
    /// <remarks>Worked out when first read after the positions changed: meshes rewritten every frame, such as a
    /// folding paper, then pay for it only when someone asks.</remarks>
    public Bounds Bounds
    {
        get
        {
            if (_boundsStale)
            {
                _bounds = Bounds.FromPoints(_vertices);
                _boundsStale = false;
            }
            return _bounds;
        }
    }

    /// <summary>Copies in the positions; reuses the buffer when the count is unchanged.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        ThrowIfDestroyed();
        if (_vertices.Length != vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            TopologyVersion++;
        }
        vertices.CopyTo(_vertices);
        _boundsStale = true;
        PositionsVersion++;
        VertexVersion++;
    }

    /// <summary>The positions, to change in place: for a caller that moves a few vertexes of a large mesh every frame.</summary>
    /// <remarks>The mesh counts its positions as changed at this call, so write them before the frame is drawn.</remarks>
    public Span<Vector3> EditVertices()
    {
        ThrowIfDestroyed();
        _boundsStale = true;
        PositionsVersion++;
        VertexVersion++;
        return _vertices;
    }

    /// <summary>The normals, to change in place (empty when none were set); see <see cref="EditVertices"/>.</summary>
    public Span<Vector3> EditNormals()
    {
        ThrowIfDestroyed();
        PositionsVersion++;
        NormalVersion++;
        return _normals;
    }

    /// <summary>Copies in the normals (one per vertex).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        ThrowIfDestroyed();
        if (_normals.Length != normals.Length)
            _normals = new Vector3[normals.Length];
        normals.CopyTo(_normals);
        PositionsVersion++;
        NormalVersion++;
    }

    /// <summary>Copies in the UVs (one per vertex).</summary>
    public void SetUvs(ReadOnlySpan<Vector2> uv)
    {
        ThrowIfDestroyed();
        if (_uv.Length != uv.Length)
            _uv = new Vector2[uv.Length];
        uv.CopyTo(_uv);
        PositionsVersion++;
        UvVersion++;
    }

    /// <summary>Copies in the second channel (one entry per vertex).</summary>
    public void SetUv2(ReadOnlySpan<Vector4> uv2)
    {
        ThrowIfDestroyed();
        if (_uv2.Length != uv2.Length)
            _uv2 = new Vector4[uv2.Length];
        uv2.CopyTo(_uv2);
        PositionsVersion++;
        Uv2Version++;
    }

    /// <summary>Copies in the vertex colours (one per vertex).</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        ThrowIfDestroyed();
        if (_colors.Length != colors.Length)
            _colors = new Color[colors.Length];
        colors.CopyTo(_colors);
        PositionsVersion++;
        ColorVersion++;
    }

    /// <summary>Copies in the triangle indexes; each must name an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        ThrowIfDestroyed();
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} indexes is not a whole number of triangles.", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Mesh '{Name}': index {index} names no vertex (it has {_vertices.Length}).");
        }
        if (_triangles.Length != triangles.Length)
            _triangles = new int[triangles.Length];
        triangles.CopyTo(_triangles);
        TopologyVersion++;
    }

    /// <summary>Sets each vertex normal to the normalised sum of the normals of the triangles that use it.</summary>
    /// <remarks>The winding is clockwise seen from the front, so a triangle facing −z has normal −z.</remarks>
    public void RecalculateNormals()
    {
        ThrowIfDestroyed();
        if (_normals.Length != _vertices.Length)
            _normals = new Vector3[_vertices.Length];
        else
            Array.Clear(_normals);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = _vertices[_triangles[i]];
            var b = _vertices[_triangles[i + 1]];
            var c = _vertices[_triangles[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            _normals[_triangles[i]] += n;
            _normals[_triangles[i + 1]] += n;
            _normals[_triangles[i + 2]] += n;
        }
        for (var i = 0; i < _normals.Length; i++)
        {
            var length = _normals[i].Length();
            _normals[i] = length > 0 ? _normals[i] / length : Vector3.Zero;
        }
        PositionsVersion++;
        NormalVersion++;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds()
    {
        _bounds = Bounds.FromPoints(_vertices);
        _boundsStale = false;
    }

    /// <summary>A new mesh with copies of this one's data.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.SetVertices(_vertices);
        copy.SetNormals(_normals);
        copy.SetUvs(_uv);
        copy.SetColors(_colors);
        copy.SetUv2(_uv2);
        copy.SetTriangles(_triangles);
        return copy;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        _run.MeshGone();
        _run.MeshDestroyed?.Invoke(this);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot change mesh '{Name}': it no longer exists.");
    }
}
