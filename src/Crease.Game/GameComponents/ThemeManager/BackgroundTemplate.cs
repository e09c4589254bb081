using System.Numerics;

namespace GameComponents.ThemeManager;

/// <summary>Makes background templates: a flat picture one unit high, as wide as the picture's aspect, facing the camera.</summary>
public static class BackgroundTemplate
{
    /// <summary>A template named <paramref name="name"/> under <paramref name="parent"/> that shows <paramref name="texture"/> with <paramref name="material"/> (whose shader reads "_MainTex").</summary>
    public static BackgroundView Create(string name, Texture2D texture, Material? material, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var root = new SceneObject(name);
        if (parent is not null)
            root.Transform.SetParent(parent, worldPositionStays: false);
        var half = new Vector2(texture.Aspect / 2, 0.5f);
        var mesh = new Mesh(name);
        mesh.SetVertices([new(-half.X, -half.Y, 0), new(-half.X, half.Y, 0), new(half.X, half.Y, 0), new(half.X, -half.Y, 0)]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        mesh.SetUvs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        root.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        var renderer = root.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return root.AddComponent<BackgroundView>(v =>
        {
            v.paperAreaSize = new Vector2(texture.Aspect, 1) * 0.8f;
            v.backgroundTexture = texture;
            v.meshRenderer = renderer;
        });
    }
}
