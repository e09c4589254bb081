using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>A level's paper data as authored: the mesh, the icon and its placement, the fold lines; hands them to the paper and the icon view.</summary>
public class PaperDataInitialize : Component
{
    private static readonly int _iconTexStNameID = Shader.PropertyToID("_IconTex_ST");
    private static readonly int _iconTexNameID = Shader.PropertyToID("_IconTex");

    /// <summary>Editor tooling; the game never raises it.</summary>
    public EditorEvent<Mesh> editorActionSetRenderMesh = new();

    /// <summary>Editor tooling; the game never reads it.</summary>
    public List<MeshRenderer> editorTargetRenderers = [];

    public PaperView? paperView;
    public FullIconView? fullIconView;
    public Mesh? mesh;
    public Texture2D? iconTexture;
    public Vector2 tilingIcon = Vector2.One;
    public Vector2 offsetIcon;
    public ListFoldLineData listFoldLineData = new();

    /// <summary>Sets up the paper and the icon view for this level.</summary>
    public void Init()
    {
        if (Exists(paperView))
            paperView.Setup(mesh!, iconTexture, new Vector4(tilingIcon.X, tilingIcon.Y, offsetIcon.X, offsetIcon.Y), listFoldLineData);
        if (Exists(fullIconView) && Exists(mesh))
            fullIconView.Setup(mesh, GetMaterialPropertyBlock());
    }

    private MaterialPropertyBlock GetMaterialPropertyBlock()
    {
        var block = new MaterialPropertyBlock();
        block.SetVector(_iconTexStNameID, new Vector4(tilingIcon.X, tilingIcon.Y, offsetIcon.X, offsetIcon.Y));
        block.SetTexture(_iconTexNameID, iconTexture);
        return block;
    }
}
