namespace Crease.Engine;

/// <summary>Holds the mesh that the renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [EditorField]
    private Mesh? _sharedMesh;
    private Mesh? _ownedMesh;

    /// <summary>The mesh as assigned, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>
    /// This filter's own mesh: on first read a copy of the shared mesh is made and used from then on, and
    /// destroyed with the filter. Setting it makes the given mesh this filter's (shared) mesh.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_ownedMesh is null || _ownedMesh.IsDestroyed || _ownedMesh != _sharedMesh)
            {
                if (_sharedMesh is null || _sharedMesh.IsDestroyed)
                    return null;
                if (_ownedMesh != _sharedMesh)
                {
                    _ownedMesh = _sharedMesh.Copy(_sharedMesh.Name + " (Instance)");
                    _sharedMesh = _ownedMesh;
                }
            }
            return _ownedMesh;
        }
        set => _sharedMesh = value;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (_ownedMesh is not null)
            DestroyImmediate(_ownedMesh);
    }
}
