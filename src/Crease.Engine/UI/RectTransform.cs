using System.Numerics;

namespace Crease.Engine;

/// <summary>An axis of a UI rectangle.</summary>
public enum RectAxis
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Bottom to top.</summary>
    Vertical,
}

/// <summary>The placement of a UI object: a rectangle anchored to its parent's rectangle.</summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle (0, 0 bottom-left; 1, 1 top-right). When both anchors
/// of an axis are equal the object keeps its own size on that axis; when they differ it stretches with the
/// parent, <see cref="SizeDelta"/> adding to the stretched size. The pivot (a fraction of the object's own
/// rectangle) is the point placed at <see cref="AnchoredPosition"/> from the anchors, and the point that
/// rotation and scale turn about. The rectangle is worked out in the frame's layout stage, or at once by
/// <see cref="ForceUpdateRect"/>. Setting <see cref="Transform.LocalPosition"/> moves the anchored position
/// with it (against the parent's rectangle as last laid out), so a layout group sees the move and places the
/// child again.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Rect _rect;
    private bool _computedOnce;

    /// <summary>Creates a UI object named <paramref name="name"/> under <paramref name="parent"/> and returns its rectangle.</summary>
    public static RectTransform NewObject(string name, Transform? parent = null)
    {
        var rect = new RectTransform();
        var obj = new SceneObject(name, rect);
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>The anchor at the parent's lower-left, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; MarkLayoutDirty(); }
    }

    /// <summary>The anchor at the parent's upper-right, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; MarkLayoutDirty(); }
    }

    /// <summary>The point of this rectangle that is placed and that rotation and scale turn about, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; MarkLayoutDirty(); }
    }

    /// <summary>Where the pivot sits relative to the anchors, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; MarkLayoutDirty(); }
    }

    /// <summary>The size minus the size the anchors stretch it to (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; MarkLayoutDirty(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            MarkLayoutDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The rectangle in this object's own space (the pivot at the origin), as of the last layout.</summary>
    public Rect Rect => _rect;

    /// <summary>The parent's UI rectangle, or null under a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    internal bool LayoutDirty { get; private set; } = true;

    /// <summary>Stretches this rectangle over its parent's, with no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        MarkLayoutDirty();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on <paramref name="axis"/> with the anchors it has.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var stretched = parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        var delta = _sizeDelta;
        delta[i] = size - stretched;
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.XMin, _rect.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.XMin, _rect.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMin, 0), m);
    }

    /// <summary>True when the screen point lies inside this rectangle as it is drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = Vector3.Transform(new Vector3(screenPoint, 0), WorldToLocalMatrix);
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Works out this rectangle and those above it now, instead of waiting for the layout stage.</summary>
    public void ForceUpdateRect()
    {
        if (ParentRect is { } parent)
            parent.ForceUpdateRect();
        else
            Canvas.FitRootToScreen(this);
        UiLayout.ComputeRect(this, notify: true);
    }

    /// <inheritdoc/>
    protected internal override Transform CreateEmptyLike() => new RectTransform();

    /// <inheritdoc/>
    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform rect)
        {
            _anchorMin = rect._anchorMin;
            _anchorMax = rect._anchorMax;
            _pivot = rect._pivot;
            _anchoredPosition = rect._anchoredPosition;
            _sizeDelta = rect._sizeDelta;
        }
        MarkLayoutDirty();
    }

    /// <inheritdoc/>
    protected override void OnParentChanged() => MarkLayoutDirty();

    /// <inheritdoc/>
    protected override void OnLocalPositionSet()
    {
        if (ParentRect is not { } parent)
            return;
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parent._rect);
        MarkLayoutDirty();
    }

    private Vector2 AnchorReference(Rect parentRect)
        => parentRect.Position + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <inheritdoc/>
    protected override void OnSiblingOrderChanged()
    {
        if (ParentRect is { } parent)
            parent.MarkLayoutDirty();
    }

    /// <summary>Asks the next layout pass to work this rectangle out again.</summary>
    public void MarkLayoutDirty() => LayoutDirty = true;

    /// <summary>Sets the rectangle from the parent's; true when its size changed.</summary>
    internal bool Apply(Rect parentRect)
    {
        var parentSize = parentRect.Size;
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var pivotPosition = AnchorReference(parentRect) + _anchoredPosition;
        var local = LocalPosition;
        if (local.X != pivotPosition.X || local.Y != pivotPosition.Y)
            SetComputedLocalPosition(new Vector3(pivotPosition, local.Z));
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var sizeChanged = !_computedOnce || rect.Width != _rect.Width || rect.Height != _rect.Height;
        _rect = rect;
        _computedOnce = true;
        LayoutDirty = false;
        return sizeChanged;
    }

    /// <summary>Sets a canvas's own rectangle; true when its size changed.</summary>
    internal bool ApplyRoot(Vector2 size)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
        var rect = new Rect(0, 0, size.X, size.Y);
        var sizeChanged = !_computedOnce || rect.Width != _rect.Width || rect.Height != _rect.Height;
        _rect = rect;
        _computedOnce = true;
        LayoutDirty = false;
        return sizeChanged;
    }

    private Vector2 ParentSize() => ParentRect?._rect.Size ?? new Vector2(Screen.Width, Screen.Height);
}
