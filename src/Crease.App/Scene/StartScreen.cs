using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.App.Scene;

/// <summary>Opens one screen of the game a moment after it starts, so that it can be looked at (and captured) without clicking to it.</summary>
internal sealed class StartScreen : Component
{
    /// <summary>The screens it can open.</summary>
    public static IReadOnlyList<string> Names { get; } = ["settings", "shop", "offer", "levels", "skip", "rate", "reminders", "share", "ad", "goal"];

    /// <summary>Frames to wait, so that the level and the layout have settled.</summary>
    public int delayFrames = 30;

    private Action? _open;

    public static void Attach(string screen, UiArea ui, ThemesArea themes, RequestPopupsArea requests, PlayAidsArea aids, AnalyticsArea analytics, AdsArea ads, GameComponents.ThemeManager.ThemeManager manager, GoalArea goal)
    {
        Action open = screen switch
        {
            "settings" => ui.Settings.Open,
            "shop" => themes.Shop.Open,
            "offer" => () => themes.UnlockOffer.Open(manager.themes.Length > 1 ? manager.themes[1] : null),
            "levels" => aids.LevelList.Open,
            "skip" => aids.Skip.AskSkip,
            "rate" => requests.RateRequest.Open,
            "reminders" => requests.ReminderInvitation.Open,
            "share" => analytics.Share.Share,
            "ad" => () => (ads.Presenter as CanvasAdPresenter)?.ShowFullScreen(AdFormat.Interstitial, static () => { }, static () => { }),
            "goal" => goal.View.Open,
            _ => static () => { },
        };
        new SceneObject("Start Screen").AddComponent<StartScreen>(s => s._open = open);
    }

    protected override void Update()
    {
        if (--delayFrames != 0)
            return;
        _open?.Invoke();
        _open = null;
    }
}
