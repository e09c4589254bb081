using System.Collections;
using System.Numerics;
using GameComponents.PaperView;

namespace GameComponents.LevelView;

/// <summary>Keeps the current level's paper centred and whole in the camera's view, as large as the UI around it leaves room for, whatever the window's shape.</summary>
/// <remarks>
/// The paper, with a margin for flaps that fold out beyond it, takes the tallest free stretch of the screen's
/// middle column that the UI leaves: the title and buttons along the top, the help and teaching lines and the
/// toasts along the bottom, and the banner's room while the game wants a banner. Only UI beside the paper's
/// column counts, so buttons at the window's sides leave the paper its height. The framing is measured when the
/// level, the window's size or the banner's room changes, after every component's update of that frame, so the
/// paper never moves in the middle of a level for a line that comes or goes.
/// </remarks>
public class LevelFraming : Component
{
    public Camera? targetCamera;
    public LevelGenerator? levelGenerator;

    /// <summary>Extra room around the flat paper, as a share of its size.</summary>
    public float margin = 0.12f;

    /// <summary>UI along the top (the level's title, the buttons) that the paper stays clear of: what is drawn now.</summary>
    public RectTransform[] keepBelow = [];

    /// <summary>UI along the bottom that the paper stays clear of: the help and teaching lines that show for this level.</summary>
    /// <remarks>They stand on the banner's room while it shows: they are measured from their parent's bottom edge, put on the room the banner takes while the game wants it.</remarks>
    public RectTransform[] keepAbove = [];

    /// <summary>UI along the bottom that the paper stays clear of whether it shows or not (the toasts' place), measured as <see cref="keepAbove"/>.</summary>
    public RectTransform[] keepAboveShownOrNot = [];

    /// <summary>Whose banner takes room at the screen's edge while the game wants it.</summary>
    public Packs.AdsManager.AdsManager? adsManager;

    /// <summary>Pixels kept between the paper and the UI it stays clear of.</summary>
    public float clearance = 6;

    private ILevelView? _framedLevel;
    private int _framedWidth;
    private int _framedHeight;
    private float _framedBannerRoom;
    private (Vector2 Size, float Scale) _framedLayout;

    /// <summary>The paper's scale on screen as framed last, in pixels per paper unit at the paper's depth; 0 before the first framing.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>A screen rectangle in pixels from the bottom-left corner.</summary>
    public readonly record struct Block(float Left, float Right, float Low, float High);

    protected override void OnEnable() => StartTask(IeFrame());

    /// <summary>
    /// A cautious estimate for content checks made without a scene: half the height, in paper units at the paper's depth,
    /// that a view shows when a flat paper of <paramref name="paperSize"/> with its margin fits, both ways, within the share
    /// of the height left between bands kept free at the top and bottom on a screen of <paramref name="aspect"/> (width over
    /// height). The framing itself (<see cref="Fit"/>) gives the paper at least this room in a portrait window.
    /// </summary>
    public static float HalfHeight(Vector2 paperSize, float aspect, float margin, float topReserve, float bottomReserve)
    {
        var size = paperSize * (1 + 2 * margin);
        var usable = Math.Max(0.2f, 1 - topReserve - bottomReserve);
        return Math.Max(size.Y / 2, size.X / 2 / aspect) / usable;
    }
    /// <summary>
    /// The largest scale (pixels per paper unit) at which a paper of <paramref name="paperSize"/>, with <paramref name="margin"/>
    /// around it and centred across <paramref name="screen"/>, lies whole on screen and <paramref name="clearance"/> pixels clear of
    /// every block beside its column, and the height of its centre there (pixels from the bottom): the middle of the tallest free
    /// stretch. Where the blocks leave no room for the margin, the paper alone; where they leave none at all, the whole screen.
    /// </summary>
    public static (float PixelsPerUnit, float Middle) Fit(Vector2 paperSize, Vector2 screen, IReadOnlyList<Block> blocks, float margin, float clearance)
    {
        var paper = Vector2.Max(paperSize, new Vector2(1e-4f));
        foreach (var share in new[] { margin, 0f })
        {
            var grown = paper * (1 + 2 * share);
            var most = Math.Min(screen.X / grown.X, screen.Y / grown.Y);
            if (!TryPlace(grown * (most * 1e-3f), screen, blocks, clearance, out _))
                continue;
            // Room only shrinks as the paper grows: the largest scale that still fits, to a hundredth of a pixel per unit.
            float low = most * 1e-3f, high = most;
            if (TryPlace(grown * high, screen, blocks, clearance, out var middle))
                return (high, middle);
            while (high - low > 0.01f)
            {
                var mid = (low + high) / 2;
                if (TryPlace(grown * mid, screen, blocks, clearance, out _))
                    low = mid;
                else
                    high = mid;
            }
            TryPlace(grown * low, screen, blocks, clearance, out middle);
            return (low, middle);
        }
        return (Math.Min(screen.X / paper.X, screen.Y / paper.Y), screen.Y / 2);
    }

    /// <summary>Whether a box of <paramref name="size"/> pixels centred across the screen fits in a free stretch of its column; <paramref name="middle"/> is the centre of the tallest one.</summary>
    private static bool TryPlace(Vector2 size, Vector2 screen, IReadOnlyList<Block> blocks, float clearance, out float middle)
    {
        middle = screen.Y / 2;
        if (size.X > screen.X + 0.01f || size.Y > screen.Y + 0.01f)
            return false;
        var left = ((screen.X - size.X) / 2) - clearance;
        var right = ((screen.X + size.X) / 2) + clearance;
        var taken = new List<(float Low, float High)>();
        foreach (var b in blocks)
        {
            if (b.Right > left && b.Left < right && b.High > 0 && b.Low < screen.Y)
                taken.Add((b.Low - clearance, b.High + clearance));
        }
        taken.Sort((a, b) => a.Low.CompareTo(b.Low));
        var best = -1f;
        var from = 0f;
        foreach (var (low, high) in taken.Append((screen.Y, screen.Y)))
        {
            var to = Math.Min(low, screen.Y);
            if (to - from > best)
            {
                best = to - from;
                middle = (from + to) / 2;
            }
            from = Math.Max(from, high);
        }
        return best >= size.Y - 0.01f;
    }

    private IEnumerator IeFrame()
    {
        // A frame task runs after every component's update: the lines a level shows are in place by then.
        while (true)
        {
            FrameIfChanged();
            yield return null;
        }
    }

    private void FrameIfChanged()
    {
        if (!Exists(targetCamera) || !Exists(levelGenerator))
            return;
        var level = levelGenerator.CurrentLevel;
        if (level is null || !Exists(level.SceneObject))
            return;
        var bannerRoom = Exists(adsManager) ? adsManager.BannerRoomInPixels() : 0;
        var layout = CanvasLayout();
        if (level == _framedLevel && Screen.Width == _framedWidth && Screen.Height == _framedHeight && bannerRoom == _framedBannerRoom && layout == _framedLayout)
            return;
        var data = level.SceneObject.GetComponent<PaperDataInitialize>();
        if (data is null || !Exists(data.mesh) || !Exists(data.paperView))
            return;
        Frame(data.mesh, data.paperView.Transform, bannerRoom);
        _framedLevel = level;
        _framedWidth = Screen.Width;
        _framedHeight = Screen.Height;
        _framedBannerRoom = bannerRoom;
        _framedLayout = layout;
    }

    /// <summary>The size and scale of the canvas the kept-clear parts lie on, as of its last layout.</summary>
    /// <remarks>A resized window is framed in the frame it is seen, before the canvas is laid out for the new size; the framing
    /// is done again once the canvas has been, so that it keeps clear of the parts where they stand now.</remarks>
    private (Vector2 Size, float Scale) CanvasLayout()
    {
        // Asked every frame: no enumerators, nothing allocated.
        for (var i = 0; i < keepBelow.Length + keepAbove.Length; i++)
        {
            var root = i < keepBelow.Length ? keepBelow[i] : keepAbove[i - keepBelow.Length];
            for (Transform? t = root is not null && Exists(root.SceneObject) ? root : null; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
                    return (canvas.RectTransform.Rect.Size, canvas.ScaleFactor);
            }
        }
        return default;
    }

    private void Frame(Mesh mesh, Transform paper, float bannerRoom)
    {
        var bounds = mesh.Bounds;
        var min = paper.TransformPoint(bounds.Min);
        var max = paper.TransformPoint(bounds.Max);
        var centre = (min + max) / 2;
        var size = Vector3.Abs(max - min);
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

        var (pixelsPerUnit, middle) = Fit(new Vector2(size.X, size.Y), screen, Blocks(screen, bannerRoom), margin, clearance);
        PixelsPerUnit = pixelsPerUnit;
        var halfHeight = screen.Y / (2 * pixelsPerUnit);
        var cameraY = centre.Y - (middle / screen.Y - 0.5f) * 2 * halfHeight;
        var camera = targetCamera!;
        float distance;
        if (camera.Orthographic)
        {
            camera.OrthographicSize = halfHeight;
            distance = 10;
        }
        else
        {
            distance = halfHeight / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        }
        camera.Transform.Position = new Vector3(centre.X, cameraY, centre.Z - distance);
        SetClipPlanes(camera, distance, MathF.Max(MathF.Max(size.X, size.Y), size.Z));
    }

    /// <summary>Near and far planes around the paper, whatever its size: a flap swings up to the paper's extent towards the
    /// camera while it folds, and the backdrop lies behind the paper inside the far plane (see <see cref="ThemeManager.BackgroundFraming"/>).</summary>
    /// <remarks>Planes that follow the level keep every sheet the loader accepts in view, and the depth buffer's precision on the paper's layers.</remarks>
    private static void SetClipPlanes(Camera camera, float distance, float extent)
    {
        var reach = (1.1f * extent) + 0.5f;
        camera.NearClipPlane = MathF.Max(0.02f * distance, distance - reach);
        camera.FarClipPlane = distance + (2 * reach);
    }

    /// <summary>What the paper keeps clear of, on the screen as it is now, with the banner's room as the game wants it.</summary>
    private List<Block> Blocks(Vector2 screen, float bannerRoom)
    {
        var blocks = new List<Block>();
        foreach (var root in keepBelow)
            blocks.AddRange(Extents(root, includeInactive: false).Select(e => e.Block));
        var atTop = Exists(adsManager) && adsManager.bannerPosition is Crease.Services.Ads.AdPosition.Top or Crease.Services.Ads.AdPosition.TopLeft or Crease.Services.Ads.AdPosition.TopRight;
        foreach (var (roots, includeInactive) in new[] { (keepAbove, false), (keepAboveShownOrNot, true) })
        {
            foreach (var root in roots)
            {
                // As they stand on the banner's room: from their parent's bottom edge, lifted by the room the banner takes at the bottom.
                var lift = (atTop ? 0 : bannerRoom) - EdgeHeight(root?.ParentRect);
                blocks.AddRange(Extents(root, includeInactive).Select(e => e.Block with { Low = e.Block.Low + lift, High = e.Block.High + lift }));
            }
        }
        if (bannerRoom > 0)
            blocks.Add(atTop ? new Block(0, screen.X, screen.Y - bannerRoom, screen.Y) : new Block(0, screen.X, 0, bannerRoom));
        return blocks;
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

    /// <summary>The extent on screen of every graphic under <paramref name="root"/>, laid out for the window as it is now.</summary>
    private static List<(Block Block, Graphic Graphic)> Extents(RectTransform? root, bool includeInactive)
    {
        var extents = new List<(Block, Graphic)>();
        if (root is null || !Exists(root.SceneObject) || (!includeInactive && !root.SceneObject.ActiveInHierarchy))
            return extents;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive))
        {
            if (graphic.SceneObject.Transform is not RectTransform rect)
                continue;
            rect.ForceUpdateRect();
            rect.GetWorldCorners(corners);
            extents.Add((new Block(Math.Min(corners[0].X, corners[2].X), Math.Max(corners[0].X, corners[2].X), Math.Min(corners[0].Y, corners[2].Y), Math.Max(corners[0].Y, corners[2].Y)), graphic));
        }
        return extents;
    }
}
