namespace Packs.Popup.ButtonTemplateHelper;

/// <summary>Hands a button's pointer events to its list of template elements (press sound, scale animation, ...), first to last.</summary>
/// <remarks>It does not test <see cref="Interactable"/> itself: each element decides.</remarks>
public sealed class ButtonTemplateHelper : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ButtonTemplateElement[] elements = [];

    private Selectable? _selectable;

    /// <summary>The button's widget flag; true when the object has no selectable widget. Writing sets the flag, if there is a widget.</summary>
    public bool Interactable
    {
        get => Selectable() is not { } selectable || selectable.IsInteractable();
        set
        {
            if (Selectable() is { } selectable)
                selectable.Interactable = value;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => TriggerOnPointDown();

    public void OnPointerUp(PointerEventData eventData) => TriggerOnPointUp();

    public void OnPointerClick(PointerEventData eventData) => TriggerOnPointClick();

    /// <summary>Runs the press dispatch without a pointer event.</summary>
    public void TriggerOnPointDown()
    {
        foreach (var element in elements)
        {
            if (EngineObject.Exists(element))
                element.OnPointerDown(this);
        }
    }

    /// <summary>Runs the release dispatch without a pointer event.</summary>
    public void TriggerOnPointUp()
    {
        foreach (var element in elements)
        {
            if (EngineObject.Exists(element))
                element.OnPointerUp(this);
        }
    }

    /// <summary>Runs the click dispatch without a pointer event.</summary>
    public void TriggerOnPointClick()
    {
        foreach (var element in elements)
        {
            if (EngineObject.Exists(element))
                element.OnPointerClick(this);
        }
    }

    private Selectable? Selectable()
    {
        if (_selectable is null || _selectable.IsDestroyed)
            _selectable = GetComponent<Selectable>();
        return _selectable;
    }
}
