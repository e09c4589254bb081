using Packs.DataManager;

namespace Packs.SwitchView;

/// <summary>An on/off switch bound to a saved boolean: shows <see cref="onView"/> or <see cref="offView"/>, and a click flips the value.</summary>
/// <remarks>Every view bound to the same saved object follows a change, since each listens to the object.</remarks>
public sealed class SwitchView : Component, IPointerClickHandler
{
    public SavedDataBoolObject? boolObject;
    public SceneObject? onView;
    public SceneObject? offView;

    private SavedDataBoolObject? _subscribed;

    protected override void OnEnable()
    {
        if (EngineObject.Exists(boolObject))
        {
            _subscribed = boolObject;
            boolObject.OnDataChanged += Refresh;
            Refresh(boolObject.Value);
        }
    }

    protected override void OnDisable()
    {
        _subscribed?.OnDataChanged -= Refresh;
        _subscribed = null;
    }

    /// <summary>Flips the saved value when the switch's widget is interactable (a switch without a widget always is).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!EngineObject.Exists(boolObject))
            return;
        if (GetComponent<Selectable>() is { } widget && !widget.IsInteractable())
            return;
        boolObject.Value = !boolObject.Value;
    }

    private void Refresh(bool value)
    {
        if (EngineObject.Exists(onView))
            onView.SetActive(value);
        if (EngineObject.Exists(offView))
            offView.SetActive(!value);
    }
}
