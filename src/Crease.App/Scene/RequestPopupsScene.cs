using System.Numerics;
using Crease.Engine;
using GameComponents.Popups;
using Packs.InterfaceObject;
using Packs.Popup;
using Packs.TextLocalize;

namespace Crease.App.Scene;

/// <summary>The two asking popups: the rating request after the fifth win (never again once rated) and the invitation to daily reminders;
/// and what the popups the game asks for unprompted wait for besides other popups.</summary>
/// <remarks>These popups, and the theme offer, are requests to the popup manager: they open one at a time, never over another popup.</remarks>
internal static class RequestPopupsScene
{
    /// <summary>The win after which the game asks for a rating.</summary>
    private const int RateAfterWins = 5;

    public static RequestPopupsArea Build(SavedDataArea saved, UiArea ui, PaperArea paper, AnalyticsArea analytics, AdsArea ads)
    {
        var t = ui.Texts;
        var (rateRoot, rateCard, rateDimmer) = Card(ui, "Rate Request", t["rate-title"], t["rate-body"]);
        var rate = rateRoot.SceneObject.AddComponent<PopupAskRate>(p =>
        {
            p.dimmer = rateDimmer;
            p.rated = saved.Rated;
        });
        var rateNow = PaperCraftUi.Button(rateCard, "Rate Now", t["rate-now"], new Vector2(0, -95), new Vector2(300, 68), PaperCraftUi.AccentColor, ui.Press);
        rateNow.OnClick.Bind(analytics.Rate, static r => r.OpenRateLink());
        rateNow.OnClick.Bind(rate, static p => p.Close());
        PaperCraftUi.Button(rateCard, "Later", t["later"], new Vector2(0, -175), new Vector2(300, 60), PaperCraftUi.QuietColor, ui.Press).OnClick.Bind(rate, static p => p.Close());
        // The saved index is of the won level: after the fifth win it is 4.
        paper.LevelGeneratorEvent.onGameWin.Bind(ui.PopupEvent, (popups, level) =>
        {
            if (level == RateAfterWins - 1)
                popups.RequestPopup(rateRoot.SceneObject);
        });

        // Reminders are offered after a win (in whichever launch it comes), never over the first screen.
        paper.LevelGeneratorEvent.onGameWin.Bind(saved.CanRequestNotification, static (flag, level) =>
        {
            if (level >= 0 && !flag.Value)
                flag.Value = true;
        });

        var (inviteRoot, inviteCard, inviteDimmer) = Card(ui, "Reminder Invitation", t["notification-invite-title"], t["notification-invite-body"]);
        var invite = inviteRoot.SceneObject.AddComponent<PopupInviteNotification>(p => p.dimmer = inviteDimmer);
        var accept = PaperCraftUi.Button(inviteCard, "Accept", t["notification-invite-accept"], new Vector2(0, -95), new Vector2(300, 68), PaperCraftUi.InUseColor, ui.Press);
        accept.OnClick.Bind(invite, static p => p.TriggerOkay());
        PaperCraftUi.Button(inviteCard, "Not Now", t["not-now"], new Vector2(0, -175), new Vector2(300, 60), PaperCraftUi.QuietColor, ui.Press).OnClick.Bind(invite, static p => p.Close());

        // No request comes up over a fold, over the win's celebration or over a full-screen ad.
        var holds = new SceneObject("Popup Request Holds");
        var paperMotion = holds.AddComponent<PaperMotionHold>(h => h.levelGenerator = paper.LevelGenerator);
        var fullScreenAd = holds.AddComponent<FullScreenAdHold>(h => h.adsManager = ads.Manager);
        return new RequestPopupsArea(rate, invite, [new InterfaceObject<IPopupRequestHold>(paperMotion), new InterfaceObject<IPopupRequestHold>(fullScreenAd)]);
    }

    private static (RectTransform Root, RectTransform Card, Image Dimmer) Card(UiArea ui, string name, TextLocalizeData title, TextLocalizeData body)
    {
        var root = PaperCraftUi.Stretched(name, ui.PopupRoot);
        var dimmer = PaperCraftUi.Backdrop(root);
        var card = PaperCraftUi.Card(root, "Card", new Vector2(460, 460));
        PaperCraftUi.Localized(card, "Title", title, new Vector2(0, 170), new Vector2(400, 64), 40, PaperCraftUi.Ink);
        PaperCraftUi.Localized(card, "Body", body, new Vector2(0, 55), new Vector2(400, 150), 26, PaperCraftUi.Ink);
        return (root, card, dimmer);
    }
}

/// <summary>What the request-popups area made: the rating request, the invitation to daily reminders, and what the popup manager's requests wait for.</summary>
internal sealed record RequestPopupsArea(PopupAskRate RateRequest, PopupInviteNotification ReminderInvitation, List<InterfaceObject<IPopupRequestHold>> RequestHolds);
