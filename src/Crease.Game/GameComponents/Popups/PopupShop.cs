namespace GameComponents.Popups;

/// <summary>The theme shop: a popup whose contents, among them the <see cref="ListShopView"/>, are laid out in the scene.</summary>
public class PopupShop : Packs.Popup.Popup;
