using System.Numerics;
using Raylib_cs;

namespace Crease.Engine.Raylib;

/// <summary>The GL buffers of one engine <see cref="Mesh"/>: positions, UVs, normals and colours, drawn in one or more parts.</summary>
/// <remarks>
/// Attribute locations follow Raylib's defaults, which the shaders declare with <c>layout(location = N)</c>:
/// 0 position, 1 UV, 2 normal, 3 colour, 5 the second channel (four floats). A mesh without normals or colours
/// leaves those attributes off, and the draw supplies a constant normal (0, 0, -1) and white instead; without a
/// second channel, zero. Raylib draws with 16-bit indexes, so a
/// mesh is cut into parts, runs of consecutive triangles whose corners lie within <see cref="MaxVertexes"/>
/// consecutive vertexes: each part has a vertex array that reads the shared buffers from its first vertex on,
/// and indexes counted from there. A small mesh is one part; a large paper (three vertexes of its own per
/// triangle, in order) is one part per 21,845 triangles. Only a triangle whose corners lie further apart than
/// that cannot be drawn.
/// </remarks>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint UvAttribute = 1;
    public const uint NormalAttribute = 2;
    public const uint ColorAttribute = 3;
    public const uint Uv2Attribute = 5;

    /// <summary>Most vertexes one part can index.</summary>
    public const int MaxVertexes = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;

    private readonly GpuUploads _uploads;
    private readonly List<Part> _parts = [];
    private uint _positions;
    private uint _uvs;
    private uint _normals;
    private uint _colors;
    private uint _uv2;
    private int _vertexVersion;
    private int _uvVersion;
    private int _normalVersion;
    private int _colorVersion;
    private int _uv2Version;

    private GpuMesh(Mesh mesh, List<(int Start, int End, int FirstVertex)> parts, ushort[] indexScratch, GpuUploads uploads)
    {
        _uploads = uploads;
        VertexCount = mesh.VertexCount;
        UvCount = mesh.UvSpan.Length;
        NormalCount = mesh.NormalSpan.Length;
        ColorCount = mesh.ColorSpan.Length;
        Uv2Count = mesh.Uv2Span.Length;
        IndexCount = mesh.TriangleSpan.Length - mesh.TriangleSpan.Length % 3;
        TopologyVersion = mesh.TopologyVersion;
        _vertexVersion = mesh.VertexVersion;
        _uvVersion = mesh.UvVersion;
        _normalVersion = mesh.NormalVersion;
        _colorVersion = mesh.ColorVersion;
        _uv2Version = mesh.Uv2Version;

        fixed (Vector3* p = mesh.VertexSpan)
            _positions = Load(p, VertexCount * sizeof(Vector3), GpuBufferKind.Positions);
        if (HasUvs)
            fixed (Vector2* p = mesh.UvSpan)
                _uvs = Load(p, VertexCount * sizeof(Vector2), GpuBufferKind.Uvs);
        if (HasNormals)
            fixed (Vector3* p = mesh.NormalSpan)
                _normals = Load(p, VertexCount * sizeof(Vector3), GpuBufferKind.Normals);
        if (HasColors)
            fixed (Color* p = mesh.ColorSpan)
                _colors = Load(p, VertexCount * sizeof(Color), GpuBufferKind.Colors);
        if (HasUv2)
            fixed (Vector4* p = mesh.Uv2Span)
                _uv2 = Load(p, VertexCount * sizeof(Vector4), GpuBufferKind.Uv2);

        var triangles = mesh.TriangleSpan;
        foreach (var (start, end, firstVertex) in parts)
        {
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Attribute(_positions, PositionAttribute, 3, firstVertex * sizeof(Vector3));
            if (HasUvs)
                Attribute(_uvs, UvAttribute, 2, firstVertex * sizeof(Vector2));
            if (HasNormals)
                Attribute(_normals, NormalAttribute, 3, firstVertex * sizeof(Vector3));
            if (HasColors)
                Attribute(_colors, ColorAttribute, 4, firstVertex * sizeof(Color));
            if (HasUv2)
                Attribute(_uv2, Uv2Attribute, 4, firstVertex * sizeof(Vector4));
            var count = end - start;
            for (var i = 0; i < count; i++)
                indexScratch[i] = (ushort)(triangles[start + i] - firstVertex);
            uint indexes;
            fixed (ushort* p = indexScratch)
                indexes = Rlgl.LoadVertexBufferElement(p, Math.Max(1, count) * sizeof(ushort), false);
            uploads.Add(GpuBufferKind.Indexes);
            Rlgl.DisableVertexArray();
            _parts.Add(new Part(vao, indexes, count));
        }
        Rlgl.DisableVertexBuffer();
    }

    public int VertexCount { get; }

    public int UvCount { get; }

    public int NormalCount { get; }

    public int ColorCount { get; }

    public int Uv2Count { get; }

    public int IndexCount { get; }

    public int TopologyVersion { get; }

    /// <summary>Number of draw calls the mesh takes.</summary>
    public int PartCount => _parts.Count;

    public bool HasUvs => UvCount == VertexCount && VertexCount > 0;

    public bool HasNormals => NormalCount == VertexCount && VertexCount > 0;

    public bool HasColors => ColorCount == VertexCount && VertexCount > 0;

    public bool HasUv2 => Uv2Count == VertexCount && VertexCount > 0;

    /// <summary>Buffers for <paramref name="mesh"/>; null when it cannot be drawn (no vertexes, or a triangle whose corners lie too far apart to index).</summary>
    public static GpuMesh? Create(Mesh mesh, ref ushort[] indexScratch, GpuUploads uploads)
    {
        if (mesh.VertexCount == 0 || Parts(mesh.TriangleSpan) is not { } parts)
            return null;
        var longest = 0;
        foreach (var (start, end, _) in parts)
            longest = Math.Max(longest, end - start);
        if (indexScratch.Length < longest)
            indexScratch = new ushort[Math.Max(longest, indexScratch.Length * 2)];
        return new GpuMesh(mesh, parts, indexScratch, uploads);
    }

    /// <summary>Runs of consecutive triangles, each within <see cref="MaxVertexes"/> consecutive vertexes; null when one triangle alone is not.</summary>
    internal static List<(int Start, int End, int FirstVertex)>? Parts(ReadOnlySpan<int> triangles)
    {
        var count = triangles.Length - triangles.Length % 3;
        var parts = new List<(int, int, int)>();
        var start = 0;
        while (start < count || parts.Count == 0)
        {
            int low = int.MaxValue, high = -1, end = start;
            while (end < count)
            {
                var a = triangles[end];
                var b = triangles[end + 1];
                var c = triangles[end + 2];
                var newLow = Math.Min(low, Math.Min(a, Math.Min(b, c)));
                var newHigh = Math.Max(high, Math.Max(a, Math.Max(b, c)));
                if (newHigh - newLow >= MaxVertexes)
                    break;
                (low, high, end) = (newLow, newHigh, end + 3);
            }
            if (end == start && count > 0)
                return null;
            parts.Add((start, end, high < 0 ? 0 : low));
            start = end;
        }
        return parts;
    }

    /// <summary>True when the buffers still have the layout <paramref name="mesh"/> needs.</summary>
    public bool Fits(Mesh mesh)
        => mesh.TopologyVersion == TopologyVersion && mesh.VertexCount == VertexCount && mesh.UvSpan.Length == UvCount
            && mesh.NormalSpan.Length == NormalCount && mesh.ColorSpan.Length == ColorCount && mesh.Uv2Span.Length == Uv2Count;

    /// <summary>Rewrites in place the buffers whose data changed since the last upload, and only those.</summary>
    public void Refresh(Mesh mesh)
    {
        if (mesh.VertexVersion != _vertexVersion)
        {
            _vertexVersion = mesh.VertexVersion;
            fixed (Vector3* p = mesh.VertexSpan)
                Update(_positions, p, VertexCount * sizeof(Vector3), GpuBufferKind.Positions);
        }
        if (HasUvs && mesh.UvVersion != _uvVersion)
        {
            _uvVersion = mesh.UvVersion;
            fixed (Vector2* p = mesh.UvSpan)
                Update(_uvs, p, VertexCount * sizeof(Vector2), GpuBufferKind.Uvs);
        }
        if (HasNormals && mesh.NormalVersion != _normalVersion)
        {
            _normalVersion = mesh.NormalVersion;
            fixed (Vector3* p = mesh.NormalSpan)
                Update(_normals, p, VertexCount * sizeof(Vector3), GpuBufferKind.Normals);
        }
        if (HasColors && mesh.ColorVersion != _colorVersion)
        {
            _colorVersion = mesh.ColorVersion;
            fixed (Color* p = mesh.ColorSpan)
                Update(_colors, p, VertexCount * sizeof(Color), GpuBufferKind.Colors);
        }
        if (HasUv2 && mesh.Uv2Version != _uv2Version)
        {
            _uv2Version = mesh.Uv2Version;
            fixed (Vector4* p = mesh.Uv2Span)
                Update(_uv2, p, VertexCount * sizeof(Vector4), GpuBufferKind.Uv2);
        }
    }

    /// <summary>Draws the triangles with the program in use, one call per part.</summary>
    public void Draw()
    {
        if (IndexCount == 0)
            return;
        if (!HasNormals)
        {
            var normal = new Vector3(0, 0, -1);
            Rlgl.SetVertexAttributeDefault((int)NormalAttribute, &normal, (int)ShaderAttributeDataType.Vec3, 3);
        }
        if (!HasColors)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault((int)ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (!HasUv2)
        {
            var zero = Vector4.Zero;
            Rlgl.SetVertexAttributeDefault((int)Uv2Attribute, &zero, (int)ShaderAttributeDataType.Vec4, 4);
        }
        foreach (var part in _parts)
        {
            if (part.IndexCount == 0 || !Rlgl.EnableVertexArray(part.Vao))
                continue;
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var part in _parts)
        {
            Rlgl.UnloadVertexArray(part.Vao);
            Rlgl.UnloadVertexBuffer(part.Indexes);
        }
        _parts.Clear();
        foreach (var buffer in (ReadOnlySpan<uint>)[_positions, _uvs, _normals, _colors, _uv2])
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
        }
        _positions = _uvs = _normals = _colors = _uv2 = 0;
    }

    private uint Load(void* data, int size, GpuBufferKind kind)
    {
        _uploads.Add(kind);
        return Rlgl.LoadVertexBuffer(data, size, true);
    }

    private void Update(uint buffer, void* data, int size, GpuBufferKind kind)
    {
        _uploads.Add(kind);
        Rlgl.UpdateVertexBuffer(buffer, data, size, 0);
    }

    private static void Attribute(uint buffer, uint attribute, int components, int offset)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute(attribute, components, GlFloat, false, 0, offset);
        Rlgl.EnableVertexAttribute(attribute);
    }

    private readonly record struct Part(uint Vao, uint Indexes, int IndexCount);
}
