using System.Numerics;
using PoolerPack;

namespace GameComponents.SplitLineView;

/// <summary>One showing fold line: a thin strip from one end point to the other whose texture repeats once per <see cref="loopUnit"/>.</summary>
public class SplitLineView : ObjPooler
{
    /// <summary>Strip width, in world units.</summary>
    public float width = 0.05f;

    /// <summary>Length of line covered by one repetition of the texture.</summary>
    public float loopUnit = 0.2f;

    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;

    private MaterialPropertyBlock? _mpb;

    private Mesh? Mesh
    {
        get => meshFilter?.SharedMesh;
        set
        {
            if (meshFilter is not null)
                meshFilter.SharedMesh = value;
        }
    }

    /// <summary>This strip's shader inputs, taken over from the renderer on first use.</summary>
    private MaterialPropertyBlock Mpb
    {
        get
        {
            if (_mpb is null)
            {
                _mpb = new MaterialPropertyBlock();
                if (Exists(meshRenderer))
                    meshRenderer.GetPropertyBlock(_mpb);
            }
            return _mpb;
        }
    }

    /// <summary>Builds the strip from <paramref name="p1"/> to <paramref name="p2"/> (world positions), places it and shows it.</summary>
    public virtual void Show(Vector3 p1, Vector3 p2)
    {
        if (Mesh is { } old)
            Destroy(old);
        var delta = p2 - p1;
        var length = delta.Length();
        var dir = length > 0.00001f ? delta / length : Vector3.Zero;
        Mesh = GetMesh(width, length, loopUnit);
        Transform.Position = p1;
        Transform.Rotation = LookRotation(dir);
        Active();
    }

    /// <summary>Hides the strip; its pool may hand it out again.</summary>
    public virtual void Hide() => Inactive();

    /// <summary>Clean-up of the last strip mesh, which stays in the holder while the strip is hidden.</summary>
    protected override void OnDestroy()
    {
        if (Mesh is { } last)
            DestroyImmediate(last);
    }

    /// <summary>A strip mesh in the strip's own frame: width along x, centred; length along +y from the origin; v counts repetitions.</summary>
    private static Mesh GetMesh(float targetWidth, float targetHeight, float targetLoopUnit)
    {
        var halfWidth = targetWidth / 2;
        var topV = targetHeight / targetLoopUnit;
        var mesh = new Mesh("Fold line strip");
        mesh.SetVertices([
            new Vector3(-halfWidth, 0, 0),
            new Vector3(-halfWidth, targetHeight, 0),
            new Vector3(halfWidth, targetHeight, 0),
            new Vector3(halfWidth, 0, 0),
        ]);
        mesh.SetUvs([new Vector2(0, 0), new Vector2(0, topV), new Vector2(1, topV), new Vector2(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The rotation whose forward axis is world +z and whose up axis is <paramref name="up"/> (in the x-y plane).</summary>
    private static Quaternion LookRotation(Vector3 up)
    {
        var y = new Vector3(up.X, up.Y, 0);
        if (y.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        y = Vector3.Normalize(y);
        var x = new Vector3(y.Y, -y.X, 0);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            0, 0, 1, 0,
            0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }
}
