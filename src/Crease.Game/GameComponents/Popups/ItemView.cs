using PoolerPack;

namespace GameComponents.Popups;

using GameComponents.ThemeManager;

/// <summary>One theme in the shop: its picture, its required level, one of four badges, and what a tap on it does.</summary>
/// <remarks>
/// A tap on a locked theme shows a toast; on one that can be unlocked it plays a rewarded advertisement
/// and, once the reward is earned, unlocks and selects the theme; on an owned one it selects it.
/// </remarks>
public class ItemView : ObjPooler
{
    public EditorEvent<Sprite?> actionSetAvatar = new();
    public EditorEvent<string> actionSetLevelRequire = new();
    public EditorEvent<string> actionSetName = new();
    public ThemeManager? themeManager;
    public Packs.AdsManager.AdsManager? adsManager;
    public EditorEvent actionShowToastBackgroundLocked = new();
    public EditorEvent actionShowToastRewardNotReady = new();
    public SceneObject? groupSelected;
    public SceneObject? groupOwned;
    public SceneObject? groupUnlocked;
    public SceneObject? groupLocked;

    private ITheme? _theme;

    /// <summary>The theme this item shows.</summary>
    public ITheme? Theme => _theme;

    /// <summary>Shows <paramref name="theme"/>: fills the item, then activates it.</summary>
    public void Setup(ITheme? theme)
    {
        _theme = theme;
        UpdateView();
        Active();
    }

    /// <summary>Shows the theme's picture and required level, and the one badge that fits its state.</summary>
    public void UpdateView()
    {
        if (_theme is null)
            return;
        actionSetAvatar?.Invoke(_theme.Avatar);
        actionSetName?.Invoke(PopupInviteUnlockTheme.DisplayName(_theme.Id));
        actionSetLevelRequire?.Invoke(_theme.LevelRequire.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetShown(groupSelected, false);
        SetShown(groupOwned, false);
        SetShown(groupUnlocked, false);
        SetShown(groupLocked, false);
        SetShown(BadgeFor(_theme), true);
    }

    /// <summary>The item's tap, bound to its button.</summary>
    public void TriggerClick()
    {
        if (_theme is null || !Exists(themeManager))
            return;
        // The item may show another theme by the time the reward comes: the tap's theme is the one unlocked.
        var theme = _theme;
        var manager = themeManager;
        switch (manager.GetThemeStatus(theme))
        {
            case ThemeStatus.Locked:
                actionShowToastBackgroundLocked?.Invoke();
                break;
            case ThemeStatus.CanBuy:
                if (!Exists(adsManager))
                {
                    actionShowToastRewardNotReady?.Invoke();
                    break;
                }
                adsManager.ShowReward(null, () => actionShowToastRewardNotReady?.Invoke(), null, null, () =>
                {
                    manager.BuyThem(theme);
                    manager.CurrentTheme = theme;
                });
                break;
            default:
                if (!ReferenceEquals(manager.CurrentTheme, theme))
                    manager.CurrentTheme = theme;
                break;
        }
    }

    private SceneObject? BadgeFor(ITheme theme)
    {
        if (!Exists(themeManager))
            return groupLocked;
        if (ReferenceEquals(themeManager.CurrentTheme, theme))
            return groupSelected;
        return themeManager.GetThemeStatus(theme) switch
        {
            ThemeStatus.Owned => groupOwned,
            ThemeStatus.CanBuy => groupUnlocked,
            _ => groupLocked,
        };
    }

    private static void SetShown(SceneObject? badge, bool shown)
    {
        if (Exists(badge))
            badge.SetActive(shown);
    }
}
