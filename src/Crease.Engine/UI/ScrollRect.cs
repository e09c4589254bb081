using System.Numerics;

namespace Crease.Engine;

/// <summary>A scroll view: drag or wheel its content inside a viewport, with inertia, kept from running past its ends.</summary>
/// <remarks>
/// The content is a direct child of the viewport (usually with a layout group that fits its height); put a
/// <see cref="RectMask"/> on the viewport to clip it, and a graphic (it may be transparent) on this object
/// or the viewport so that drags between items still land on the view. Buttons inside keep working: a press
/// that turns into a drag does not click.
/// </remarks>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [EditorField]
    private RectTransform? _content;

    [EditorField]
    private RectTransform? _viewport;

    [EditorField]
    private bool _horizontal;

    [EditorField]
    private bool _vertical = true;

    [EditorField]
    private bool _inertia = true;

    [EditorField]
    private float _decelerationRate = 0.135f;

    [EditorField]
    private float _scrollSensitivity = 60;

    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>What scrolls.</summary>
    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The window the content shows through; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    /// <summary>True to scroll sideways.</summary>
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }

    /// <summary>True to scroll up and down.</summary>
    public bool Vertical { get => _vertical; set => _vertical = value; }

    /// <summary>True to keep moving after a drag ends, slowing down.</summary>
    public bool Inertia { get => _inertia; set => _inertia = value; }

    /// <summary>The fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    /// <summary>The coasting speed in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>Vertical place: 1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content))
                return 1;
            var range = content.Height - view.Height;
            return range <= 0 ? 1 : Math.Clamp((view.YMin - content.YMin) / range, 0, 1);
        }
        set
        {
            if (!TryBounds(out var view, out var content))
                return;
            var range = content.Height - view.Height;
            if (range <= 0)
                return;
            var wantedMin = view.YMin - range * Math.Clamp(value, 0, 1);
            MoveContent(new Vector2(0, wantedMin - content.YMin));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units, kept inside its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!_horizontal)
            delta.X = 0;
        if (!_vertical)
            delta.Y = 0;
        MoveContent(delta);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        var local = ToLocal(eventData.Delta);
        if (!_horizontal)
            local.X = 0;
        if (!_vertical)
            local.Y = 0;
        var moved = MoveContent(local);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
            _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!_inertia)
            _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta;
        // The wheel turned away from the player shows what lies above: the content moves down.
        var move = _vertical ? new Vector2(0, -delta.Y * _scrollSensitivity) : new Vector2(delta.Y * _scrollSensitivity, 0);
        if (_horizontal && delta.X != 0)
            move.X += -delta.X * _scrollSensitivity;
        ScrollBy(move);
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_dragging || _velocity == Vector2.Zero)
            return;
        var dt = Time.UnscaledDeltaTime;
        var wanted = _velocity * dt;
        var moved = MoveContent(wanted);
        _velocity *= MathF.Pow(_decelerationRate, dt);
        // Stop on an axis that ran into an end.
        if (!_horizontal || Math.Abs(moved.X) < Math.Abs(wanted.X) * 0.5f)
            _velocity.X = 0;
        if (!_vertical || Math.Abs(moved.Y) < Math.Abs(wanted.Y) * 0.5f)
            _velocity.Y = 0;
        if (_velocity.LengthSquared() < 1)
            _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private RectTransform ViewRect => _viewport ?? (RectTransform)Transform;

    private Vector2 ToLocal(Vector2 screenDelta)
    {
        var v = Vector3.TransformNormal(new Vector3(screenDelta, 0), ViewRect.WorldToLocalMatrix);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Moves the content and pulls it back inside its bounds; returns how far it really moved.</summary>
    private Vector2 MoveContent(Vector2 delta)
    {
        if (_content is null || !EngineObject.Exists(_content.SceneObject))
            return Vector2.Zero;
        var start = _content.AnchoredPosition;
        _content.AnchoredPosition = start + delta;
        _content.ForceUpdateRect();
        if (TryBounds(out var view, out var content))
        {
            var fix = Vector2.Zero;
            if (content.Height <= view.Height)
                fix.Y = view.YMax - content.YMax;
            else if (content.YMax < view.YMax)
                fix.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin)
                fix.Y = view.YMin - content.YMin;
            if (content.Width <= view.Width)
                fix.X = view.XMin - content.XMin;
            else if (content.XMin > view.XMin)
                fix.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax)
                fix.X = view.XMax - content.XMax;
            if (fix != Vector2.Zero)
            {
                _content.AnchoredPosition += fix;
                _content.ForceUpdateRect();
            }
        }
        return _content.AnchoredPosition - start;
    }

    /// <summary>The viewport's rectangle and the content's, both in the viewport's space.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = ViewRect.Rect;
        content = default;
        if (_content is null)
            return false;
        var p = _content.LocalPosition;
        var r = _content.Rect;
        content = new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        return true;
    }
}
