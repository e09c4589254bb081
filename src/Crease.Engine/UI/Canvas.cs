using System.Numerics;

namespace Crease.Engine;

/// <summary>The root of a piece of UI drawn in screen space over the world, scaled by its <see cref="CanvasScaler"/>.</summary>
/// <remarks>
/// A canvas at the root of the scene covers the whole screen; its rectangle is the screen divided by the scale
/// factor, so UI laid out for the reference resolution fits any window. Canvases draw after the world cameras,
/// in ascending <see cref="SortingOrder"/> and then in scene order; inside a canvas the hierarchy decides, each
/// object over its parent and the last sibling on top. A canvas below another one draws as part of it, and
/// disabling it hides its part. The object needs a <see cref="RectTransform"/>.
/// </remarks>
public sealed class Canvas : Component
{
    [EditorField]
    private int _sortingOrder;

    [EditorField]
    private bool _ownsBackKey;

    /// <summary>Canvases with a higher order draw over (and take pointer hits before) lower ones.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>True for a modal overlay that answers the back key itself while it is drawn (a sheet over the game, a full-screen card).</summary>
    /// <remarks>The game leaves the back key alone while such a canvas shows; a strip that only shares the screen (a banner) is not one.</remarks>
    public bool OwnsBackKey { get => _ownsBackKey; set => _ownsBackKey = value; }

    /// <summary>The canvas's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>True when no enabled canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var other = t.SceneObject.GetComponent<Canvas>();
                if (other is not null && other.IsActiveAndEnabled)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The enabled canvases of the current run, in drawing order (the topmost last).</summary>
    public static IReadOnlyList<Canvas> Active => UiSystem.Current.SortedCanvases();

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (Transform is not global::Crease.Engine.RectTransform)
            throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform: create the object with new SceneObject(name, new RectTransform()).");
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (Transform is global::Crease.Engine.RectTransform)
            UiSystem.Current.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => UiSystem.Current.Remove(this);

    /// <summary>Places a root canvas's rectangle over the screen; true when its size changed.</summary>
    internal bool FitToScreen()
    {
        var width = Math.Max(1, Screen.Width);
        var height = Math.Max(1, Screen.Height);
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.Enabled ? scaler.ScaleFor(width, height) : 1f;
        if (scale <= 0 || !float.IsFinite(scale))
            scale = 1;
        ScaleFactor = scale;
        var rect = RectTransform;
        var scaleVector = new Vector3(scale, scale, 1);
        if (rect.LocalScale != scaleVector)
            rect.LocalScale = scaleVector;
        if (rect.LocalPosition != Vector3.Zero)
            rect.LocalPosition = Vector3.Zero;
        if (rect.LocalRotation != Quaternion.Identity)
            rect.LocalRotation = Quaternion.Identity;
        return rect.ApplyRoot(new Vector2(width / scale, height / scale));
    }

    /// <summary>Fits <paramref name="root"/> to the screen when it carries a root canvas.</summary>
    internal static void FitRootToScreen(RectTransform root)
    {
        var canvas = root.SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
            canvas.FitToScreen();
    }
}
