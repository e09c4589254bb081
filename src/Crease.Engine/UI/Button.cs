namespace Crease.Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when it is clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
#pragma warning disable IDE0044 // the cloner writes editor fields, so they cannot be read-only
    [EditorField]
    private EditorEvent _onClick = new();
#pragma warning restore IDE0044

    /// <summary>Raised on a click: pressed and released over the button while it is interactable.</summary>
    public EditorEvent OnClick => _onClick;

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            _onClick.Invoke();
    }
}
