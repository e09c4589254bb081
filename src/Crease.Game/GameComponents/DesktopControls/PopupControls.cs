using Packs.Popup;

namespace GameComponents.DesktopControls;

/// <summary>The map of keys and gamepad buttons, opened from the settings.</summary>
public sealed class PopupControls : Popup
{
}
