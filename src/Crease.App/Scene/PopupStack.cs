using Crease.Engine;
using Packs.Popup;

namespace Crease.App.Scene;

/// <summary>Opens a number of popups over one another a moment after the game starts, so that a stack of them can be measured or looked at.</summary>
/// <remarks>
/// The game's own popups first, each opened as the game opens it (settings, shop, level list, theme offer, skip,
/// rating, reminders); past those, copies of the settings popup that the popup manager registers as its own.
/// </remarks>
internal sealed class PopupStack : Component
{
    /// <summary>The most popups it opens.</summary>
    public const int Most = 8;

    /// <summary>Frames to wait, so that the level and the layout have settled.</summary>
    public int delayFrames = 30;

    public int count;

    private readonly List<Action> _opens = [];

    /// <summary>Adds the stack to the scene: <paramref name="count"/> popups (at most <see cref="Most"/>) open once it has started.</summary>
    public static PopupStack Attach(int count, UiArea ui, ThemesArea themes, RequestPopupsArea requests, PlayAidsArea aids, GameComponents.ThemeManager.ThemeManager themeManager, PopupManager manager)
    {
        var stack = new SceneObject("Popup Stack").AddComponent<PopupStack>(s => s.count = Math.Clamp(count, 0, Most));
        stack._opens.AddRange(
        [
            ui.Settings.Open,
            themes.Shop.Open,
            aids.LevelList.Open,
            () => themes.UnlockOffer.Open(themeManager.themes.Length > 1 ? themeManager.themes[1] : null),
            aids.Skip.AskSkip,
            requests.RateRequest.Open,
            () => requests.ReminderInvitation.Open(null),
        ]);
        var templates = new SceneObject("Popup Stack Templates");
        templates.SetActive(false);
        for (var i = stack._opens.Count; i < Most; i++)
        {
            var template = EngineObject.Instantiate(ui.Settings, templates.Transform);
            template.SceneObject.Name = $"{ui.Settings.SceneObject.Name} {i + 1}";
            stack._opens.Add(() => manager.GetPopup(template.SceneObject)?.Open());
        }
        return stack;
    }

    protected override void Update()
    {
        if (--delayFrames != 0)
            return;
        for (var i = 0; i < count && i < _opens.Count; i++)
            _opens[i]();
        Log.Info($"Opened {count} popups over one another");
    }
}
