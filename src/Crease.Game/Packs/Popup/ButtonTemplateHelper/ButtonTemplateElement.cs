namespace Packs.Popup.ButtonTemplateHelper;

/// <summary>A reusable button behaviour: one configured asset serves every button that lists it.</summary>
/// <remarks>Called on the main thread by the UI event system, through the button's <see cref="ButtonTemplateHelper"/>.</remarks>
public abstract class ButtonTemplateElement : SharedAsset
{
    /// <summary>The pointer was pressed over the button.</summary>
    public abstract void OnPointerDown(ButtonTemplateHelper helper);

    /// <summary>The pointer that pressed the button was released, wherever it is.</summary>
    public abstract void OnPointerUp(ButtonTemplateHelper helper);

    /// <summary>The button was pressed and released over it.</summary>
    public abstract void OnPointerClick(ButtonTemplateHelper helper);
}
