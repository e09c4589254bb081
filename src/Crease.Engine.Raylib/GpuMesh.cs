using System.Numerics;
using Raylib_cs;

namespace Crease.Engine.Raylib;

/// <summary>The GL buffers of one engine <see cref="Mesh"/>: a vertex array with positions, UVs, normals and colours.</summary>
/// <remarks>
/// Attribute locations follow Raylib's defaults, which the shaders declare with <c>layout(location = N)</c>:
/// 0 position, 1 UV, 2 normal, 3 colour. A mesh without normals or colours leaves those attributes off, and
/// the draw supplies a constant normal (0, 0, -1) and white instead. Indexes are 16-bit.
/// </remarks>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint UvAttribute = 1;
    public const uint NormalAttribute = 2;
    public const uint ColorAttribute = 3;
    public const int MaxVertexes = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;

    private uint _vao;
    private uint _positions;
    private uint _uvs;
    private uint _normals;
    private uint _colors;
    private uint _indexes;

    private GpuMesh(Mesh mesh, ushort[] indexScratch)
    {
        VertexCount = mesh.VertexCount;
        UvCount = mesh.UvSpan.Length;
        NormalCount = mesh.NormalSpan.Length;
        ColorCount = mesh.ColorSpan.Length;
        IndexCount = mesh.TriangleSpan.Length - mesh.TriangleSpan.Length % 3;
        TopologyVersion = mesh.TopologyVersion;
        PositionsVersion = mesh.PositionsVersion;

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.VertexSpan)
            _positions = Buffer(PositionAttribute, p, VertexCount * sizeof(Vector3), 3);
        if (HasUvs)
            fixed (Vector2* p = mesh.UvSpan)
                _uvs = Buffer(UvAttribute, p, VertexCount * sizeof(Vector2), 2);
        if (HasNormals)
            fixed (Vector3* p = mesh.NormalSpan)
                _normals = Buffer(NormalAttribute, p, VertexCount * sizeof(Vector3), 3);
        if (HasColors)
            fixed (Color* p = mesh.ColorSpan)
                _colors = Buffer(ColorAttribute, p, VertexCount * sizeof(Color), 4);
        var triangles = mesh.TriangleSpan;
        for (var i = 0; i < IndexCount; i++)
            indexScratch[i] = (ushort)triangles[i];
        fixed (ushort* p = indexScratch)
            _indexes = Rlgl.LoadVertexBufferElement(p, Math.Max(1, IndexCount) * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public int VertexCount { get; }

    public int UvCount { get; }

    public int NormalCount { get; }

    public int ColorCount { get; }

    public int IndexCount { get; }

    public int TopologyVersion { get; }

    public int PositionsVersion { get; private set; }

    public bool HasUvs => UvCount == VertexCount && VertexCount > 0;

    public bool HasNormals => NormalCount == VertexCount && VertexCount > 0;

    public bool HasColors => ColorCount == VertexCount && VertexCount > 0;

    /// <summary>Buffers for <paramref name="mesh"/>; null when it cannot be drawn with 16-bit indexes.</summary>
    public static GpuMesh? Create(Mesh mesh, ref ushort[] indexScratch)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertexes)
            return null;
        if (indexScratch.Length < mesh.TriangleSpan.Length)
            indexScratch = new ushort[Math.Max(mesh.TriangleSpan.Length, indexScratch.Length * 2)];
        return new GpuMesh(mesh, indexScratch);
    }

    /// <summary>True when the buffers still have the layout <paramref name="mesh"/> needs.</summary>
    public bool Fits(Mesh mesh)
        => mesh.TopologyVersion == TopologyVersion && mesh.VertexCount == VertexCount && mesh.UvSpan.Length == UvCount
            && mesh.NormalSpan.Length == NormalCount && mesh.ColorSpan.Length == ColorCount;

    /// <summary>Rewrites the vertex data in place when the mesh's positions (or normals, UVs, colours) changed.</summary>
    public void Refresh(Mesh mesh)
    {
        if (mesh.PositionsVersion == PositionsVersion)
            return;
        PositionsVersion = mesh.PositionsVersion;
        fixed (Vector3* p = mesh.VertexSpan)
            Rlgl.UpdateVertexBuffer(_positions, p, VertexCount * sizeof(Vector3), 0);
        if (HasUvs)
            fixed (Vector2* p = mesh.UvSpan)
                Rlgl.UpdateVertexBuffer(_uvs, p, VertexCount * sizeof(Vector2), 0);
        if (HasNormals)
            fixed (Vector3* p = mesh.NormalSpan)
                Rlgl.UpdateVertexBuffer(_normals, p, VertexCount * sizeof(Vector3), 0);
        if (HasColors)
            fixed (Color* p = mesh.ColorSpan)
                Rlgl.UpdateVertexBuffer(_colors, p, VertexCount * sizeof(Color), 0);
    }

    /// <summary>Draws the triangles with the program in use.</summary>
    public void Draw()
    {
        if (IndexCount == 0 || !Rlgl.EnableVertexArray(_vao))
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
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        foreach (var buffer in (ReadOnlySpan<uint>)[_positions, _uvs, _normals, _colors, _indexes])
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
        }
        _vao = _positions = _uvs = _normals = _colors = _indexes = 0;
    }

    private static uint Buffer(uint attribute, void* data, int size, int components)
    {
        var id = Rlgl.LoadVertexBuffer(data, size, true);
        Rlgl.SetVertexAttribute(attribute, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(attribute);
        return id;
    }
}
