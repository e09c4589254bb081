namespace GameComponents.PaperView;

/// <summary>Draws the level mesh with the icon alone; it plays the win while the paper shows the icon's silhouette.</summary>
public class FullIconView : Component
{
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;

    private static readonly int _depthBiasNameID = Shader.PropertyToID("_DepthBias");

    /// <summary>How far the picture is drawn in front of the paper's top layer, in world units.</summary>
    public float clearance = 0.5f;

    /// <summary>The pull toward the camera the picture is drawn with now (the icon shader's "_DepthBias").</summary>
    public float DepthBias { get; private set; } = 0.5f;

    /// <summary>Draws the picture in front of every layer of <paramref name="paper"/> as it lies now: a sheet folded many times stacks its layers higher than a fixed pull would clear, and the paper would hide the picture under its silhouette.</summary>
    public void DrawAbove(Mesh? paper)
    {
        var top = 0f;
        if (Exists(paper))
        {
            foreach (var v in paper.Vertices)
                top = MathF.Max(top, -v.Z); // the layers stack toward the camera, at negative z
        }
        DepthBias = top + clearance;
        if (!Exists(meshRenderer))
            return;
        var block = new MaterialPropertyBlock();
        meshRenderer.GetPropertyBlock(block);
        block.SetFloat(_depthBiasNameID, DepthBias);
        meshRenderer.SetPropertyBlock(block);
    }

    /// <summary>Shows <paramref name="mesh"/> (the level mesh itself, unsplit) with the given shader inputs.</summary>
    public void Setup(Mesh mesh, MaterialPropertyBlock materialPropertyBlock)
    {
        if (Exists(meshFilter))
            meshFilter.SharedMesh = mesh;
        if (Exists(meshRenderer))
            meshRenderer.SetPropertyBlock(materialPropertyBlock);
    }
}
