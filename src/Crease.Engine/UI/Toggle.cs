namespace Crease.Engine;

/// <summary>An on/off widget: a click while interactable flips it, showing <see cref="Graphic"/> while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [EditorField]
    private bool _isOn;

    [EditorField]
    private Graphic? _graphic;

#pragma warning disable IDE0044 // the cloner writes editor fields, so they cannot be read-only
    [EditorField]
    private EditorEvent<bool> _onValueChanged = new();
#pragma warning restore IDE0044

    /// <summary>On or off; setting a new value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            _onValueChanged.Invoke(value);
        }
    }

    /// <summary>Shown while on (a check mark, a knob).</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; RefreshGraphic(); } }

    /// <summary>Raised with the new value when it changes.</summary>
    public EditorEvent<bool> OnValueChanged => _onValueChanged;

    /// <summary>Sets the value without raising the event (to show a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        RefreshGraphic();
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !_isOn;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        RefreshGraphic();
    }

    private void RefreshGraphic()
    {
        if (EngineObject.Exists(_graphic))
            _graphic.Enabled = _isOn;
    }
}
