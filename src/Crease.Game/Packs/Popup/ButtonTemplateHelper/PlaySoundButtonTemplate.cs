namespace Packs.Popup.ButtonTemplateHelper;

/// <summary>Plays the press sound: raises <see cref="playSoundEvent"/> when an interactable button is pressed (not on release).</summary>
public sealed class PlaySoundButtonTemplate : ButtonTemplateElement
{
    public EditorEvent playSoundEvent = new();

    public override void OnPointerDown(ButtonTemplateHelper helper)
    {
        if (helper.Interactable)
            playSoundEvent.Invoke();
    }

    public override void OnPointerUp(ButtonTemplateHelper helper)
    {
    }

    public override void OnPointerClick(ButtonTemplateHelper helper)
    {
    }
}
