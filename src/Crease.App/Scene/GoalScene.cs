using System.Numerics;
using Crease.Engine;
using GameComponents.Goal;
using GameComponents.Popups;

namespace Crease.App.Scene;

/// <summary>The picture to make, in sight while playing: a small card in the play buttons' band under the settings button, and the view a click on it enlarges.</summary>
/// <remarks>
/// The card lies in the band the play buttons take, so the paper, which stays clear of the UI along the top, loses
/// no room to it. The enlarged view is a popup: it dims the screen, keeps the taps off the paper, and a click anywhere
/// or Escape closes it.
/// </remarks>
internal static class GoalScene
{
    /// <summary>The card's side, the same as the play buttons'.</summary>
    private const float CardSide = 64;

    /// <summary>Builds the card and its enlarged view; the view waits under the popup root for the popup manager.</summary>
    public static GoalArea Build(UiArea ui, PaperArea paper)
    {
        var root = PaperCraftUi.Stretched("Goal", ui.Canvas.Transform);
        root.SetSiblingIndex(ui.PopupRoot.GetSiblingIndex());
        // In the play row's band, one slot out from the hint button: where the settings button above leaves room.
        var card = PaperCraftUi.Rect("Goal Card", root, new Vector2(1, 1), new Vector2(CardSide, CardSide), new Vector2(-12, -114));
        var cardImage = PaperCraftUi.Card(card, PaperCraftUi.CardColor, radius: 14, shadowDepth: 3);
        var thumbnail = Picture(card, "Picture", new Vector2(0, 6), new Vector2(42, 42));
        var caption = PaperCraftUi.Localized(card, "Caption", ui.Texts["goal"], new Vector2(0, -23), new Vector2(60, 16), 15, PaperCraftUi.Ink);
        caption.Wrap = false;
        var button = card.SceneObject.AddComponent<Button>(b => b.TargetGraphic = cardImage);
        card.SceneObject.AddComponent<Packs.Popup.ButtonTemplateHelper.ButtonTemplateHelper>(h => h.elements = ui.Press);

        var popup = BuildView(ui, card, out var enlarged);
        button.OnClick.Bind(popup, static p => p.Toggle());
        var picture = root.SceneObject.AddComponent<GoalPicture>(g =>
        {
            g.levelGenerator = paper.LevelGenerator;
            g.pictures = [thumbnail, enlarged];
        });
        return new GoalArea(card, button, popup, picture);
    }

    /// <summary>The enlarged view: the title, the picture large, a line saying what it is, and a close button, on a card over the dimmed screen.</summary>
    private static PopupGoal BuildView(UiArea ui, RectTransform origin, out Image enlarged)
    {
        var root = PaperCraftUi.Stretched("Goal Popup", ui.PopupRoot);
        var dimmer = PaperCraftUi.Backdrop(root);
        // A click anywhere closes the view: the card lets clicks through to the dimmed screen behind it.
        var backdrop = dimmer.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        var zoom = PaperCraftUi.Stretched("Zoom", root);
        var card = PaperCraftUi.Card(zoom, "Card", new Vector2(460, 540));
        card.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        PaperCraftUi.Localized(card, "Title", ui.Texts["goal"], new Vector2(0, 222), new Vector2(400, 56), 38, PaperCraftUi.Ink);
        enlarged = Picture(card, "Picture", new Vector2(0, 30), new Vector2(320, 320));
        PaperCraftUi.Localized(card, "Body", ui.Texts["goal-body"], new Vector2(0, -163), new Vector2(400, 56), 24, PaperCraftUi.Ink);
        var close = PaperCraftUi.Button(card, "Close", ui.Texts["close"], new Vector2(0, -228), new Vector2(300, 60), PaperCraftUi.QuietColor, ui.Press, 28);
        var popup = root.SceneObject.AddComponent<PopupGoal>(p =>
        {
            p.dimmer = dimmer;
            p.origin = origin;
            p.zoom = zoom;
            p.card = card;
        });
        backdrop.OnClick.Bind(popup, static p => p.Close());
        close.OnClick.Bind(popup, static p => p.Close());
        return popup;
    }

    private static Image Picture(RectTransform parent, string name, Vector2 at, Vector2 size)
        => PaperCraftUi.Box(parent, name, at, size).SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
}

/// <summary>What the goal area made: the card in the play band, its button, the enlarged view, and what puts the current level's picture on both.</summary>
internal sealed record GoalArea(RectTransform Card, Button Button, PopupGoal View, GoalPicture Picture);
