namespace GameComponents.Popups;

using GameComponents.ThemeManager;

/// <summary>The offer shown after a win that makes a new theme available: its picture, and an unlock action that unlocks and selects it.</summary>
/// <remarks>Closing it without the unlock leaves the theme unlockable in the shop.</remarks>
public class PopupInviteUnlockTheme : Packs.Popup.Popup
{
    public ThemeManager? themeManager;
    public EditorEvent<Sprite?> actionSetAvatar = new();

    /// <summary>Raised with the offered theme's name, as the player reads it ("Washi Waves" for "washi-waves").</summary>
    public EditorEvent<string> actionSetName = new();

    private ITheme? _targetTheme;

    /// <summary>The theme offered last.</summary>
    public ITheme? TargetTheme => _targetTheme;

    /// <summary>Offers <paramref name="theme"/>: shows its picture, then opens.</summary>
    public void Open(ITheme? theme)
    {
        _targetTheme = theme;
        UpdateView();
        Open();
    }

    /// <summary>Shows the offered theme's picture.</summary>
    public void UpdateView()
    {
        if (_targetTheme is null)
            return;
        actionSetAvatar?.Invoke(_targetTheme.Avatar);
        actionSetName?.Invoke(DisplayName(_targetTheme.Id));
    }

    /// <summary>A theme's id as a name: its words, split at dashes, each with a capital ("night" is "Night").</summary>
    public static string DisplayName(string id)
        => string.Join(' ', (id ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>The unlock action: unlocks the offered theme, selects it, and closes.</summary>
    public void TriggerUnlock()
    {
        if (_targetTheme is not null && Exists(themeManager))
        {
            themeManager.BuyThem(_targetTheme);
            themeManager.CurrentTheme = _targetTheme;
        }
        Close();
    }
}
