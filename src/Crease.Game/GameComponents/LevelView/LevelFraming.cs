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

    /// <summary>UI along the top (the level's title, the buttons) that the paper itself stays below, where the bands are too small for it.</summary>
    /// <remarks>Only what lies in the screen's upper half counts; measured whenever the level or the window's size changes, so the paper never moves in the middle of a level.</remarks>
    public RectTransform[] keepBelow = [];

    /// <summary>UI along the bottom (the help lines and the teaching line, shown or not) that the paper itself stays above.</summary>
    /// <remarks>Only what lies in the screen's lower half counts, measured from the bottom of its parent (the banner's top edge) as if no banner showed.</remarks>
    public RectTransform? keepAbove;

    /// <summary>Pixels kept between the paper and the UI it stays clear of.</summary>
    public float clearance = 6;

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
        float screenHeight = Math.Max(1, Screen.Height);

        // The bands: the paper with its margin between the shares kept free at the top and the bottom.
        var halfHeight = HalfHeight(new Vector2(size.X, size.Y), Camera.Aspect, margin, topReserve, bottomReserve);
        var usable = Math.Max(0.2f, 1 - topReserve - bottomReserve);
        var middle = (bottomReserve + usable / 2) * screenHeight; // where the paper's centre sits, in pixels from the bottom

        // The UI itself: where a short or wide window leaves the bands too small for it, the paper (without its
        // margin) still stays clear of the title and buttons above and the help lines below.
        var top = screenHeight - LowestBottom(keepBelow, screenHeight);
        // The help lines stand on the banner's top edge (their parent), and a banner comes and goes within a level:
        // they are measured from that edge as if no banner showed, so a banner never moves the paper.
        var bottom = HighestTop(keepAbove, screenHeight) - EdgeHeight(keepAbove?.ParentRect);
        if (top > 0 || bottom > 0)
        {
            var clearTop = Math.Clamp((top + clearance) / screenHeight, 0, 0.45f);
            var clearBottom = Math.Clamp((bottom + clearance) / screenHeight, 0, 0.45f);
            halfHeight = Math.Max(halfHeight, HalfHeight(new Vector2(size.X, size.Y), Camera.Aspect, 0, clearTop, clearBottom));
            var paperPixels = size.Y * screenHeight / (2 * halfHeight);
            var withMargin = paperPixels * (1 + 2 * margin);
            var low = Math.Max((clearBottom * screenHeight) + (paperPixels / 2), (bottomReserve * screenHeight) + (withMargin / 2));
            var high = Math.Min(((1 - clearTop) * screenHeight) - (paperPixels / 2), ((1 - topReserve) * screenHeight) - (withMargin / 2));
            middle = low <= high
                ? Math.Clamp(middle, low, high)
                : (clearBottom + (1 - clearTop)) / 2 * screenHeight;
        }

        var cameraY = centre.Y - (middle / screenHeight - 0.5f) * 2 * halfHeight;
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

    /// <summary>The lowest bottom edge, in pixels from the screen's bottom, of the drawn UI under <paramref name="roots"/> that lies in the upper half; the screen's top when there is none.</summary>
    private static float LowestBottom(RectTransform[] roots, float screenHeight)
    {
        var lowest = screenHeight;
        foreach (var root in roots)
        {
            foreach (var (low, high) in Extents(root, includeInactive: false))
            {
                if ((low + high) / 2 > screenHeight / 2)
                    lowest = Math.Min(lowest, low);
            }
        }
        return lowest;
    }

    /// <summary>The highest top edge, in pixels from the screen's bottom, of the UI under <paramref name="root"/> (hidden lines too) that lies in the lower half; 0 when there is none.</summary>
    private static float HighestTop(RectTransform? root, float screenHeight)
    {
        var highest = 0f;
        foreach (var (low, high) in Extents(root, includeInactive: true))
        {
            if ((low + high) / 2 < screenHeight / 2)
                highest = Math.Max(highest, high);
        }
        return highest;
    }

    /// <summary>How high above the screen's bottom the rectangle <paramref name="rect"/> starts now, in pixels; 0 without one.</summary>
    private static float EdgeHeight(RectTransform? rect)
    {
        if (rect is null || !Exists(rect.SceneObject))
            return 0;
        rect.ForceUpdateRect();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Math.Max(0, Math.Min(corners[0].Y, corners[2].Y));
    }

    /// <summary>The vertical extent on screen of every graphic under <paramref name="root"/>, laid out for the window as it is now.</summary>
    private static List<(float Low, float High)> Extents(RectTransform? root, bool includeInactive)
    {
        var extents = new List<(float, float)>();
        if (root is null || !Exists(root.SceneObject) || (!includeInactive && !root.SceneObject.ActiveInHierarchy))
            return extents;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive))
        {
            if (graphic.SceneObject.Transform is not RectTransform rect)
                continue;
            rect.ForceUpdateRect();
            rect.GetWorldCorners(corners);
            extents.Add((Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y)));
        }
        return extents;
    }
}
