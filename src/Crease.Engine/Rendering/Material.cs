namespace Crease.Engine;

/// <summary>A shader and the values of its inputs, shared by the renderers that use it.</summary>
public sealed class Material : EngineObject
{
    private static readonly int _mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int _colorId = Shader.PropertyToID("_Color");

    /// <summary>A material for <paramref name="shader"/>.</summary>
    public Material(Shader shader, string? name = null)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name ?? shader.Name;
    }

    /// <summary>The shader.</summary>
    public Shader Shader { get; set; }

    /// <summary>The input values.</summary>
    public ShaderProperties Properties { get; } = new();

    /// <summary>Draw order within its pass: lower first. Transparent shaders draw after every opaque one.</summary>
    public int RenderQueue { get; set; }

    /// <summary>A background: drawn first, behind everything, hiding nothing drawn after it (it writes no depth).</summary>
    /// <remarks>The window keeps the picture of a camera's backgrounds and copies it in while nothing about them changes,
    /// instead of drawing them again each frame. Only the main pass of a background's shader is drawn.</remarks>
    public bool Background { get; init; }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => Properties.GetTexture(_mainTexId);
        set => Properties.SetTexture(_mainTexId, value);
    }

    /// <summary>"_Color", white unless set.</summary>
    public Color Color
    {
        get
        {
            var v = Properties.VectorValues.TryGetValue(_colorId, out var c) ? c : System.Numerics.Vector4.One;
            return new Color(v.X, v.Y, v.Z, v.W);
        }
        set => Properties.SetColor(_colorId, value);
    }

    /// <summary>A new material with the same shader and values.</summary>
    public Material Copy()
    {
        var copy = new Material(Shader, Name) { RenderQueue = RenderQueue, Background = Background };
        Properties.CopyTo(copy.Properties);
        return copy;
    }
}
