namespace Crease.Engine.Raylib;

/// <summary>How many times the mesh buffers of one renderer were written, by kind of buffer, since it was made.</summary>
/// <remarks>A buffer made counts as one write, and so does each rewrite in place.</remarks>
internal sealed class GpuUploads
{
    private readonly int[] _counts = new int[Enum.GetValues<GpuBufferKind>().Length];

    /// <summary>Writes of buffers of <paramref name="kind"/> so far.</summary>
    public int this[GpuBufferKind kind] => _counts[(int)kind];

    /// <summary>Counts one write of a buffer of <paramref name="kind"/>.</summary>
    public void Add(GpuBufferKind kind) => _counts[(int)kind]++;
}

/// <summary>The kinds of buffer a mesh has on the GPU.</summary>
internal enum GpuBufferKind
{
    Positions,
    Uvs,
    Normals,
    Colors,
    Uv2,
    Indexes,
}
