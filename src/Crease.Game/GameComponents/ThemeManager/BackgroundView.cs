using System.Numerics;

namespace GameComponents.ThemeManager;

/// <summary>The component on a background template that puts its picture on its renderer, through the renderer's property block.</summary>
public class BackgroundView : Component
{
    private static readonly int _mainTexNameID = Shader.PropertyToID("_MainTex");

    /// <summary>Width and height of the area where the paper lies: a layout guide for whoever makes the template.</summary>
    public Vector2 paperAreaSize;
    public Texture2D? backgroundTexture;
    public MeshRenderer? meshRenderer;

    /// <summary>Shader property id of "_MainTex".</summary>
    public static int MainTexNameID => _mainTexNameID;

    protected override void OnEnable() => UpdateView();

    /// <summary>Sets "_MainTex" of the renderer's property block to <see cref="backgroundTexture"/>; the shared material stays as it is.</summary>
    public void UpdateView()
    {
        if (!Exists(backgroundTexture) || !Exists(meshRenderer))
            return;
        var block = new MaterialPropertyBlock();
        meshRenderer.GetPropertyBlock(block);
        block.SetTexture(_mainTexNameID, backgroundTexture);
        meshRenderer.SetPropertyBlock(block);
    }
}
