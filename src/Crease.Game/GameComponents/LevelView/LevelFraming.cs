using System.Numerics;
using GameComponents.PaperView;

namespace GameComponents.LevelView;

/// <summary>Keeps the current level's paper centred and whole in the camera's view, whatever the window's shape.</summary>
/// <remarks>
/// The view keeps a band at the top (for the level label and buttons) and one at the bottom (for a banner)
/// free; the paper, with a margin for flaps that fold out beyond it, fits in between.
/// </remarks>
public class LevelFraming : Component
{
    public Camera? targetCamera;
    public LevelGenerator? levelGenerator;

    /// <summary>Share of the screen's height kept free at the top.</summary>
    public float topReserve = 0.16f;

    /// <summary>Share of the screen's height kept free at the bottom.</summary>
    public float bottomReserve = 0.14f;

    /// <summary>Extra room around the flat paper, as a share of its size.</summary>
    public float margin = 0.12f;

    private ILevelView? _framedLevel;
    private int _framedWidth;
    private int _framedHeight;

    protected override void Update()
    {
        if (!Exists(targetCamera) || !Exists(levelGenerator))
            return;
        var level = levelGenerator.CurrentLevel;
        if (level is null || !Exists(level.SceneObject))
            return;
        if (level == _framedLevel && Screen.Width == _framedWidth && Screen.Height == _framedHeight)
            return;
        var data = level.SceneObject.GetComponent<PaperDataInitialize>();
        if (data is null || !Exists(data.mesh) || !Exists(data.paperView))
            return;
        Frame(data.mesh, data.paperView.Transform);
        _framedLevel = level;
        _framedWidth = Screen.Width;
        _framedHeight = Screen.Height;
    }

    /// <summary>
    /// Half the height, in paper units at the paper's depth, that the view shows when it frames a flat paper of
    /// <paramref name="paperSize"/> on a screen of <paramref name="aspect"/> (width over height): the paper with its
    /// margin fits between the reserved bands. A screen shows <c>screen height / (2 × this)</c> pixels per unit.
    /// </summary>
    public static float HalfHeight(Vector2 paperSize, float aspect, float margin, float topReserve, float bottomReserve)
    {
        var size = paperSize * (1 + 2 * margin);
        var usable = Math.Max(0.2f, 1 - topReserve - bottomReserve);
        return Math.Max(size.Y / 2, size.X / 2 / aspect) / usable;
    }

    private void Frame(Mesh mesh, Transform paper)
    {
        var bounds = mesh.Bounds;
        var min = paper.TransformPoint(bounds.Min);
        var max = paper.TransformPoint(bounds.Max);
        var centre = (min + max) / 2;
        var size = Vector3.Abs(max - min);
        var halfHeight = HalfHeight(new Vector2(size.X, size.Y), Camera.Aspect, margin, topReserve, bottomReserve);
        var usable = Math.Max(0.2f, 1 - topReserve - bottomReserve);
        var usableMiddle = bottomReserve + usable / 2; // where the paper's centre sits, as a share of the height
        var cameraY = centre.Y - (usableMiddle - 0.5f) * 2 * halfHeight;
        var camera = targetCamera!;
        if (camera.Orthographic)
        {
            camera.OrthographicSize = halfHeight;
            camera.Transform.Position = new Vector3(centre.X, cameraY, centre.Z - 10);
        }
        else
        {
            var distance = halfHeight / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            camera.Transform.Position = new Vector3(centre.X, cameraY, centre.Z - distance);
        }
    }
}
