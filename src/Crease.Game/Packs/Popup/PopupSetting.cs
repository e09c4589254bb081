namespace Packs.Popup;

/// <summary>The settings dialog; what it shows is set up in the scene.</summary>
public sealed class PopupSetting : Popup;
