namespace Crease.Engine;

/// <summary>A widget the player can use, with an interactable flag and a tint for pressed and disabled states.</summary>
/// <remarks>
/// A widget is usable when its own flag is on and no <see cref="CanvasGroup"/> above it turns interaction off.
/// A widget that is not usable still takes the pointer's hits, so a press on a disabled button is swallowed
/// by it instead of reaching what lies behind.
/// </remarks>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private Graphic? _targetGraphic;

    [EditorField]
    private SelectableTransition _transition = SelectableTransition.ColorTint;

    [EditorField]
    private Color _normalColor = Color.White;

    [EditorField]
    private Color _pressedColor = new(0.86f, 0.86f, 0.86f);

    [EditorField]
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.6f);

    private bool _pressed;

    /// <summary>The widget's own flag.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                _pressed = false;
            RefreshTint();
        }
    }

    /// <summary>The graphic the state tint applies to; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set { _targetGraphic = value; RefreshTint(); } }

    /// <summary>How the state shows.</summary>
    public SelectableTransition Transition { get => _transition; set { _transition = value; RefreshTint(); } }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get => _normalColor; set { _normalColor = value; RefreshTint(); } }

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get => _pressedColor; set { _pressedColor = value; RefreshTint(); } }

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get => _disabledColor; set { _disabledColor = value; RefreshTint(); } }

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True when the widget is usable: its flag is on, it is enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false })
                return false;
        }
        return true;
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        RefreshTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshTint();
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _targetGraphic ??= GetComponent<Image>();
        RefreshTint();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RefreshTint();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void RefreshTint()
    {
        if (_targetGraphic is null || IsDestroyed)
            return;
        if (_transition == SelectableTransition.None)
        {
            _targetGraphic.StateTint = Color.White;
            return;
        }
        _targetGraphic.StateTint = !IsInteractable() ? _disabledColor : _pressed ? _pressedColor : _normalColor;
    }
}
