namespace Crease.Engine;

/// <summary>Draws something with a material; its property block overrides the material's values for it alone.</summary>
public abstract class Renderer : Component
{
    [EditorField]
    private Material? _sharedMaterial;
    private readonly MaterialPropertyBlock _block = new();
    private Material? _ownedMaterial;

    /// <summary>Every enabled renderer of the calling run, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> All => RunContext.Existing?.Runtime?.Renderers ?? [];

    private static List<Renderer> RunRenderers => EngineRuntime.Current.Renderers;

    /// <summary>The material as assigned, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set => _sharedMaterial = value;
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first read and destroyed with it.</summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterial is null)
                return null;
            if (_ownedMaterial != _sharedMaterial)
            {
                _ownedMaterial = _sharedMaterial.Copy();
                _sharedMaterial = _ownedMaterial;
            }
            return _ownedMaterial;
        }
        set => _sharedMaterial = value;
    }

    /// <summary>Order among renderers of the same pass and queue: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The overrides applied when drawing, for the backend.</summary>
    public MaterialPropertyBlock PropertyBlock => _block;

    /// <summary>True when a non-empty property block is set.</summary>
    public bool HasPropertyBlock => !_block.IsEmpty;

    /// <summary>Copies <paramref name="block"/> in as this renderer's overrides (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
            _block.Clear();
        else
            block.CopyTo(_block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => _block.CopyTo(block);

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        if (source is Renderer renderer)
        {
            renderer._block.CopyTo(_block);
            SortingOrder = renderer.SortingOrder;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RunRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => RunRenderers.Remove(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (_ownedMaterial is not null)
            DestroyImmediate(_ownedMaterial);
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with the object's world placement.</summary>
public sealed class MeshRenderer : Renderer;
