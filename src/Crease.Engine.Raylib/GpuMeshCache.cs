namespace Crease.Engine.Raylib;

/// <summary>The GL buffers of every mesh drawn so far: made on first draw, updated in place, freed with the mesh.</summary>
/// <remarks>The buffers of a mesh no frame has drawn for <see cref="GpuTextureCache.UnusedFrames"/> drawn frames are freed too
/// (<see cref="FreeUnused"/>) and made again if it is drawn later: the levels a session has left keep none.</remarks>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh?> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, long> _lastDrawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unused = [];
    private long _frame;
    private readonly HashSet<Mesh> _reported = new(ReferenceEqualityComparer.Instance);
    private ushort[] _indexScratch = new ushort[1024];

    public GpuMeshCache() => Mesh.Destroyed += OnMeshDestroyed;

    /// <summary>Number of meshes with GL buffers.</summary>
    public int Count => _meshes.Count;

    /// <summary>The buffer writes made so far.</summary>
    public GpuUploads Uploads { get; } = new();

    /// <summary>The buffers of <paramref name="mesh"/>, up to date; null for a mesh that cannot be drawn.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        _lastDrawn[mesh] = _frame;
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu is not null && gpu.Fits(mesh))
        {
            gpu.Refresh(mesh);
            return gpu;
        }
        if (gpu is null && _reported.Contains(mesh) && _meshes.ContainsKey(mesh))
            return null;
        gpu?.Dispose();
        gpu = GpuMesh.Create(mesh, ref _indexScratch, Uploads);
        _meshes[mesh] = gpu;
        if (gpu is null && mesh.VertexCount > 0 && _reported.Add(mesh))
            Log.Error($"Mesh '{mesh.Name}' cannot be drawn: a triangle's corners lie more than {GpuMesh.MaxVertexes} vertexes apart; it is skipped.");
        return gpu;
    }

    /// <summary>The buffers of <paramref name="mesh"/> as they are, without updating them; null when it has none.</summary>
    public GpuMesh? Find(Mesh mesh) => _meshes.GetValueOrDefault(mesh);

    /// <summary>Counts a drawn frame; now and then frees the buffers of meshes no frame has drawn for a while.</summary>
    public void FreeUnused()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (mesh, last) in _lastDrawn)
        {
            if (_frame - last > GpuTextureCache.UnusedFrames)
                _unused.Add(mesh);
        }
        foreach (var mesh in _unused)
        {
            _lastDrawn.Remove(mesh);
            if (_meshes.Remove(mesh, out var gpu))
                gpu?.Dispose();
        }
        _unused.Clear();
    }

    public void Dispose()
    {
        Mesh.Destroyed -= OnMeshDestroyed;
        foreach (var gpu in _meshes.Values)
            gpu?.Dispose();
        _meshes.Clear();
    }

    private void OnMeshDestroyed(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var gpu))
            gpu?.Dispose();
        _lastDrawn.Remove(mesh);
        _reported.Remove(mesh);
    }
}
