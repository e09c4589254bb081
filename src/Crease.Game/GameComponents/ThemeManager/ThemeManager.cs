using Packs.DataManager;
using Packs.InterfaceObject;

namespace GameComponents.ThemeManager;

/// <summary>Knows every theme, which ones the player owns, which one is selected, and which one a level makes available.</summary>
/// <remarks>
/// The selection and the set of unlocked ids live in <see cref="dataStore"/> under "CurrentThemeId" and
/// "ListOwnedThemeId"; the manager keeps no state of its own beyond its subscribers, and works a status out
/// on every call from the saved level index and the owned set. Main thread only.
/// </remarks>
public class ThemeManager : SharedAsset
{
    /// <summary>Storage key of the selected theme's id.</summary>
    public const string CurrentThemeIdKey = "CurrentThemeId";

    /// <summary>Storage key of the set of unlocked theme ids (pre-owned themes are not listed).</summary>
    public const string ListOwnedThemeIdKey = "ListOwnedThemeId";

    public InterfaceObject<IDataStorage> dataStore = new();
    public Theme[] themes = [];
    public SavedDataIntObject? levelIndex;

    private readonly List<Action> _onThemeChanged = [];
    private readonly List<Action> _onThemeUnlocked = [];
    private string? _reportedUnknownId;

    /// <summary>Told after a theme is selected, also when it was selected already.</summary>
    public virtual event Action OnThemeChanged
    {
        add => _onThemeChanged.Add(value);
        remove => _onThemeChanged.Remove(value);
    }

    /// <summary>Told after a theme is unlocked.</summary>
    public virtual event Action OnThemeUnlocked
    {
        add => _onThemeUnlocked.Add(value);
        remove => _onThemeUnlocked.Remove(value);
    }

    /// <summary>The selected theme.</summary>
    /// <remarks>
    /// A saved id that names no theme (a theme removed from the game) reads as the first theme, so the game
    /// always has a look to show; the saved id itself is left alone until the player selects a theme.
    /// Writing selects: it saves the id, logs "Selected Theme: " and the id, then tells <see cref="OnThemeChanged"/>.
    /// </remarks>
    public virtual ITheme? CurrentTheme
    {
        get
        {
            var id = CurrentThemeId;
            if (GetTheme(id) is { } theme)
                return theme;
            var fallback = FirstTheme;
            if (fallback is not null && id != _reportedUnknownId)
            {
                _reportedUnknownId = id;
                Log.Warning($"The saved theme \"{id}\" is not among the themes; {fallback.Id} is shown instead.");
            }
            return fallback;
        }
        set
        {
            if (value is null)
            {
                Log.Warning("No theme to select.");
                return;
            }
            CurrentThemeId = value.Id;
            Log.Info("Selected Theme: " + value.Id);
            Raise(_onThemeChanged, nameof(OnThemeChanged));
        }
    }

    /// <summary>The saved id of the selected theme; the first theme's id (saved at that read) when there is none.</summary>
    private string CurrentThemeId
    {
        get
        {
            var firstId = FirstTheme?.Id ?? "";
            if (dataStore?.Value is not { } storage)
                return firstId;
            var id = storage.GetData<string?>(CurrentThemeIdKey, firstId);
            if (id is null)
            {
                storage.SetData(CurrentThemeIdKey, firstId);
                return firstId;
            }
            return id;
        }
        set => dataStore?.Value?.SetData(CurrentThemeIdKey, value);
    }

    /// <summary>The stored set of unlocked ids itself (not a copy); a new empty set is stored on the first read.</summary>
    private HashSet<string> ListOwnedThemeId
    {
        get
        {
            if (dataStore?.Value is not { } storage)
                return [];
            var owned = storage.GetData<HashSet<string>?>(ListOwnedThemeIdKey, []);
            if (owned is null)
            {
                owned = [];
                storage.SetData(ListOwnedThemeIdKey, owned);
            }
            return owned;
        }
    }

    private Theme? FirstTheme => themes is { Length: > 0 } && Exists(themes[0]) ? themes[0] : null;

    /// <summary>The themes in shop order, as a new array.</summary>
    public virtual ITheme[] GetThemes()
    {
        if (themes is null)
            return [];
        return [.. themes.Where(t => Exists(t))];
    }

    /// <summary>The first theme whose <see cref="ITheme.Id"/> is exactly <paramref name="id"/>, or null.</summary>
    public virtual ITheme? GetTheme(string? id)
    {
        if (id is null || themes is null)
            return null;
        foreach (var theme in themes)
        {
            if (Exists(theme) && theme.Id == id)
                return theme;
        }
        return null;
    }

    /// <summary>The status of <paramref name="theme"/> at the saved level index.</summary>
    public virtual ThemeStatus GetThemeStatus(ITheme? theme) => GetThemeStatus(theme, Exists(levelIndex) ? levelIndex.Value : 0);

    /// <summary>The first theme that is locked one level before <paramref name="targetLevelIndex"/> and can be unlocked at it, or null.</summary>
    /// <remarks>That is the first theme, not pre-owned and not unlocked yet, whose required level is <paramref name="targetLevelIndex"/>.</remarks>
    public virtual ITheme? GetNewThemeForLevel(int targetLevelIndex)
    {
        foreach (var theme in GetThemes())
        {
            if (GetThemeStatus(theme, targetLevelIndex - 1) == ThemeStatus.Locked && GetThemeStatus(theme, targetLevelIndex) == ThemeStatus.CanBuy)
                return theme;
        }
        return null;
    }

    /// <summary>Unlocks <paramref name="theme"/>: adds its id to the owned set, tells <see cref="OnThemeUnlocked"/>, then logs "Bought Theme:" and the id.</summary>
    /// <remarks>
    /// It does not select the theme; callers select it afterwards. The set is changed in place, so the
    /// storage's changed flag stays as it was and the data manager's next save pass writes it.
    /// </remarks>
    public void BuyThem(ITheme? theme)
    {
        if (theme is null)
        {
            Log.Warning("No theme to unlock.");
            return;
        }
        ListOwnedThemeId.Add(theme.Id);
        Raise(_onThemeUnlocked, nameof(OnThemeUnlocked));
        Log.Info("Bought Theme:" + theme.Id);
    }

    private ThemeStatus GetThemeStatus(ITheme? theme, int targetLevelIndex)
    {
        if (theme is null)
            return ThemeStatus.Locked;
        if (theme.PreOwned)
            return ThemeStatus.Owned;
        // An unlocked theme stays owned even where the level index is below its required level (a level
        // replayed, a required level raised in an update): what the player has earned is never taken back.
        if (ListOwnedThemeId.Contains(theme.Id))
            return ThemeStatus.Owned;
        return theme.LevelRequire > targetLevelIndex ? ThemeStatus.Locked : ThemeStatus.CanBuy;
    }

    private static void Raise(List<Action> callbacks, string eventName)
    {
        foreach (var callback in callbacks.ToArray())
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Error($"A subscriber of {eventName} failed: {ex}");
            }
        }
    }
}
