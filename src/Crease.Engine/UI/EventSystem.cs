using System.Numerics;

namespace Crease.Engine;

/// <summary>The UI event system of a run: ray-casts the canvases' graphics at the pointer and calls the pointer handlers.</summary>
/// <remarks>
/// Each frame, before any Update, it turns the primary pointer into events. A press hits the topmost raycast
/// target under the pointer (canvases from the highest sorting order down; inside a canvas the last drawn
/// first) and goes to the nearest object, from the one hit up through its parents, with an enabled handler
/// for it; every enabled handler on that object is called. The release goes to the object that got the
/// press, wherever the pointer is; a click follows only when the release hits the same click target as the
/// press. A press that moves past <see cref="DragThreshold"/> becomes a drag of the nearest drag handler and
/// no longer clicks. The Escape key raises <see cref="Input.BackButtonPressed"/> at the same point.
/// </remarks>
public sealed class EventSystem
{
    private readonly List<IUiRaycaster> _raycasters = [];
    private readonly PointerEventData _data = new();
    private SceneObject? _downTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _dragging;
    private Vector2 _lastPosition;

    /// <summary>The event system of the current run.</summary>
    public static EventSystem Current => EngineRuntime.Current.Events;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The object that received the current press, or null while the pointer is up.</summary>
    public SceneObject? PressedObject => _downTarget ?? _clickTarget;

    /// <summary>Adds a raycaster (a canvas, say).</summary>
    public void AddRaycaster(IUiRaycaster raycaster) => _raycasters.Add(raycaster);

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IUiRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>True when some UI raycast target lies under <paramref name="screenPoint"/> (pixels, origin bottom-left).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        if (Raycast(screenPoint) is not null)
            return true;
        for (var i = 0; i < _raycasters.Count; i++)
        {
            if (_raycasters[i].HitsAny(screenPoint))
                return true;
        }
        return false;
    }

    /// <summary>True when some UI lies under the primary pointer.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(Input.PointerPosition);

    /// <summary>The topmost raycast target under <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var ui = UiSystem.Existing;
        if (ui is null)
            return null;
        ui.Layout();
        var canvases = ui.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsRootCanvas && UiRaycast.First(canvases[i].RectTransform, screenPoint) is { } hit)
                return hit;
        }
        return null;
    }

    /// <summary>Adds every raycast target under <paramref name="screenPoint"/> to <paramref name="results"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var ui = UiSystem.Existing;
        if (ui is null)
            return;
        ui.Layout();
        var canvases = ui.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsRootCanvas)
                UiRaycast.All(canvases[i].RectTransform, screenPoint, results);
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an enabled component that is a <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Presses and releases <paramref name="target"/> as a click on it would, without the pointer (a key or a gamepad button standing in for it).</summary>
    /// <remarks>The object's press, release and click handlers run in that order, in this frame; a pointer press already under way is left alone.</remarks>
    public void Submit(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!EngineObject.Exists(target) || !target.ActiveInHierarchy)
            return;
        var centre = target.Transform is RectTransform rect ? Centre(rect) : _data.Position;
        _data.PressPosition = centre;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.PressedObject = target;
        _data.PressedGraphic = target.GetComponent<Graphic>();
        _data.HoveredGraphic = _data.PressedGraphic;
        Dispatch<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d));
        Dispatch<IPointerUpHandler>(target, static (h, d) => h.OnPointerUp(d));
        Dispatch<IPointerClickHandler>(target, static (h, d) => h.OnPointerClick(d));
        _data.PressedObject = null;
        _data.PressedGraphic = null;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Turns this frame's pointer and keys into events.</summary>
    internal void Process(EngineRuntime runtime)
    {
        if (runtime.Keyboard.BackPressed)
            runtime.Keyboard.RaiseBack();
        var pointer = runtime.Pointer;
        var position = pointer.Position;
        _data.Position = position;
        _data.Delta = position - _lastPosition;
        _lastPosition = position;
        if (pointer.ScrollDelta != Vector2.Zero)
            Scroll(position, pointer.ScrollDelta);
        if (pointer.Down)
            Press(position);
        if (_downTarget is not null || _clickTarget is not null || _dragTarget is not null)
        {
            if (pointer.Held || pointer.Down)
                Move(position);
            if (pointer.Up)
                Release(position);
        }
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        _data.PressPosition = position;
        _data.PressedGraphic = hit;
        _data.HoveredGraphic = hit;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _dragging = false;
        var source = hit?.SceneObject;
        _downTarget = FindHandler<IPointerDownHandler>(source);
        _clickTarget = FindHandler<IPointerClickHandler>(source);
        _dragTarget = FindHandler<IDragHandler>(source);
        _data.PressedObject = _downTarget ?? _clickTarget;
        if (_downTarget is not null)
            Dispatch<IPointerDownHandler>(_downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Move(Vector2 position)
    {
        if (_dragTarget is null)
            return;
        if (!_dragging && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            _clickTarget = null;
            Dispatch<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        if (_dragging && _data.Delta != Vector2.Zero)
            Dispatch<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 position)
    {
        var hit = Raycast(position);
        _data.HoveredGraphic = hit;
        var down = _downTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragTarget : null;
        _downTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
        if (down is not null)
            Dispatch<IPointerUpHandler>(down, static (h, d) => h.OnPointerUp(d));
        if (click is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit?.SceneObject), click))
            Dispatch<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        if (drag is not null)
            Dispatch<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        _data.Dragging = false;
        _data.PressedObject = null;
        _data.PressedGraphic = null;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var target = FindHandler<IScrollHandler>(Raycast(position)?.SceneObject);
        if (target is null)
            return;
        _data.ScrollDelta = delta;
        Dispatch<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        _data.ScrollDelta = Vector2.Zero;
    }

    private void Dispatch<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!EngineObject.Exists(target) || !target.ActiveInHierarchy)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception ex)
            {
                Log.Error($"{components[i].GetType().Name} on '{target.Name}' failed handling the pointer: {ex}");
            }
        }
    }
}
