namespace GameComponents.PaperView;

/// <summary>Draws the level mesh with the icon alone; it plays the win while the paper shows the icon's silhouette.</summary>
public class FullIconView : Component
{
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;

    /// <summary>Shows <paramref name="mesh"/> (the level mesh itself, unsplit) with the given shader inputs.</summary>
    public void Setup(Mesh mesh, MaterialPropertyBlock materialPropertyBlock)
    {
        if (Exists(meshFilter))
            meshFilter.SharedMesh = mesh;
        if (Exists(meshRenderer))
            meshRenderer.SetPropertyBlock(materialPropertyBlock);
    }
}
