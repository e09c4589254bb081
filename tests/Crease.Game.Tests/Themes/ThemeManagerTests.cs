/*
 * Checks how ThemeManager picks the current theme, works out a theme's status, offers a theme for
 * a level, and records purchases and selections. The tests on ThemeRig give the manager its themes
 * first, then compare its answers with the stored keys, the log and the events it raises. Manager
 * and saved level index share one storage, and status depends on both the unlocked set and that
 * index. The last test builds its own assets twice over one save file name to check that the state
 * survives.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

public sealed class ThemeManagerTests
{
    [Fact]
    public void On_first_launch_the_first_theme_is_selected_and_both_keys_are_stored_as_they_are_read()
    {
        using var rig = new ThemeRig();
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), ThemeRig.Theme("kraft", 3));
        Assert.Null(rig.StoredCurrent);

        // Reading CurrentTheme is what stores the id: the key is absent before this line and holds
        // "paper" after it. The owned set has its own key, which stays absent until a status is
        // asked for.
        Assert.Same(rig.Manager.themes[0], rig.Manager.CurrentTheme);
        Assert.Equal("paper", rig.StoredCurrent);
        Assert.Null(rig.StoredOwned);

        Assert.Equal(ThemeStatus.Locked, rig.Manager.GetThemeStatus(rig.Manager.themes[1]));
        // Asking for the status of a theme that is not pre-owned created the owned set, still
        // empty.
        Assert.Empty(rig.StoredOwned!);
    }

    /// <summary>
    /// The rows around a required level of 5 fix the boundary: index 4 is Locked, 5 and 6 are
    /// CanBuy, so reaching the level is enough. Pre-owned and unlocked themes are Owned whatever
    /// the index says, as with the pre-owned theme that requires 10 at index 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5, false, 4, ThemeStatus.Locked)]
    [InlineData(false, 5, false, 5, ThemeStatus.CanBuy)]
    [InlineData(false, 5, false, 6, ThemeStatus.CanBuy)]
    [InlineData(false, 5, true, 5, ThemeStatus.Owned)]
    [InlineData(false, 5, true, 30, ThemeStatus.Owned)]
    [InlineData(false, 5, true, 4, ThemeStatus.Owned)] // unlocked, then the index went back: still the player's
    [InlineData(true, 10, false, 0, ThemeStatus.Owned)]
    [InlineData(false, 0, false, 0, ThemeStatus.CanBuy)]
    public void Status_follows_pre_owned_then_unlocked_then_the_saved_level_index(bool preOwned, int levelRequire, bool bought, int levelIndex, ThemeStatus expected)
    {
        using var rig = new ThemeRig();
        var theme = ThemeRig.Theme("theme", levelRequire, preOwned);
        rig.WithThemes(ThemeRig.Theme("first", 0, preOwned: true), theme);
        // The purchase comes before the case's level index is written, so the Owned rows show the
        // unlocked set deciding the status, not the index.
        if (bought)
            rig.Manager.BuyThem(theme);
        rig.LevelIndex.Value = levelIndex;

        Assert.Equal(expected, rig.Manager.GetThemeStatus(theme));
    }

    [Fact]
    public void The_level_that_reaches_a_required_level_offers_the_first_theme_not_yet_unlocked_there()
    {
        using var rig = new ThemeRig();
        var a = ThemeRig.Theme("A", 0, preOwned: true);
        var b = ThemeRig.Theme("B", 5);
        var c = ThemeRig.Theme("C", 5);
        var late = ThemeRig.Theme("pre-owned late", 10, preOwned: true);
        rig.WithThemes(a, b, c, late);

        // B and C both require 5, so their place in the array decides: B is offered until it is
        // unlocked, then C. The level must match exactly, which is why 4 and 6 offer nothing.
        Assert.Same(b, rig.Manager.GetNewThemeForLevel(5));
        rig.Manager.BuyThem(b);
        Assert.Same(c, rig.Manager.GetNewThemeForLevel(5));
        Assert.Null(rig.Manager.GetNewThemeForLevel(6));
        Assert.Null(rig.Manager.GetNewThemeForLevel(4));
        Assert.Null(rig.Manager.GetNewThemeForLevel(10)); // pre-owned themes are never offered
        Assert.Null(rig.Manager.GetNewThemeForLevel(0));
    }

    [Fact]
    public void Buying_tells_unlocked_before_it_logs_changes_the_set_in_place_and_does_not_select()
    {
        using var rig = new ThemeRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        var heard = new List<string>();
        // The handler looks at the log at the moment of the event. The first purchase finds no
        // message, so the event precedes the log line; the second finds the message left by the
        // first and reports True.
        rig.Manager.OnThemeUnlocked += () => heard.Add($"unlocked, logged before: {rig.Logs.Contains("Bought Theme:kraft")}");
        rig.Manager.OnThemeChanged += () => heard.Add("changed");
        // This status query makes the manager store its owned set, so the reference taken next is
        // the live set. The call list is cleared afterwards so that it holds only what BuyThem
        // does.
        rig.Manager.GetThemeStatus(kraft);
        var owned = rig.StoredOwned!;
        rig.Storage.Calls.Clear();

        rig.Manager.BuyThem(kraft);
        rig.Manager.BuyThem(kraft);

        Assert.Equal(["unlocked, logged before: False", "unlocked, logged before: True"], heard);
        Assert.Equal(2, rig.Logs.Messages.Count(m => m == "Bought Theme:kraft"));
        Assert.Equal(["kraft"], owned);
        // The purchase adds to the stored set itself and makes no SetData call. The id appears
        // once although the theme was bought twice, since the set ignores duplicates.
        Assert.Same(owned, rig.StoredOwned);
        Assert.DoesNotContain(rig.Storage.Calls, c => c.StartsWith("SetData", StringComparison.Ordinal));
        Assert.Equal("paper", rig.Manager.CurrentTheme?.Id);
    }

    [Fact]
    public void Selecting_stores_the_id_logs_and_tells_changed_even_for_the_theme_already_selected()
    {
        using var rig = new ThemeRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        var changes = 0;
        rig.Manager.OnThemeChanged += () => changes++;

        rig.Manager.CurrentTheme = kraft;
        rig.Manager.CurrentTheme = kraft;

        // Selecting the theme already selected is not skipped: each assignment raises the event
        // and writes its log line.
        Assert.Equal(2, changes);
        Assert.Equal("kraft", rig.StoredCurrent);
        Assert.Same(kraft, rig.Manager.CurrentTheme);
        Assert.Equal(2, rig.Logs.Messages.Count(m => m == "Selected Theme: kraft"));
    }

    [Fact]
    public void A_saved_id_that_names_no_theme_shows_the_first_theme_and_keeps_the_key_until_the_player_selects()
    {
        using var rig = new ThemeRig();
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), ThemeRig.Theme("kraft", 3));
        rig.Storage.Data.SetData(ThemeManager.CurrentThemeIdKey, "removed-theme");

        Assert.Same(rig.Manager.themes[0], rig.Manager.CurrentTheme);
        Assert.Same(rig.Manager.themes[0], rig.Manager.CurrentTheme);

        // The fallback to the first theme is for display only. The unknown id stays stored, and
        // two reads log it once, so repeated reads do not flood the log.
        Assert.Equal("removed-theme", rig.StoredCurrent);
        Assert.Equal(1, rig.Logs.Messages.Count(m => m.Contains("removed-theme", StringComparison.Ordinal)));
        Assert.Null(rig.Manager.GetTheme("Paper")); // ids are case-sensitive
    }

    [Fact]
    public void Empty_saved_references_read_as_absent_keys()
    {
        using var rig = new ThemeRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        // Here both keys exist but hold null, a different state from an absent key, and the
        // manager must treat the two alike.
        rig.Storage.Data.SetData(ThemeManager.CurrentThemeIdKey, null);
        rig.Storage.Data.SetData(ThemeManager.ListOwnedThemeIdKey, null);
        rig.LevelIndex.Value = 3;

        Assert.Equal("paper", rig.Manager.CurrentTheme?.Id);
        Assert.Equal(ThemeStatus.CanBuy, rig.Manager.GetThemeStatus(kraft));
        rig.Manager.BuyThem(kraft);

        // A null id is replaced by the first theme's id, unlike an unknown id, which is kept. The
        // purchase likewise had to create a set where null was stored.
        Assert.Equal("paper", rig.StoredCurrent);
        Assert.Equal(["kraft"], rig.StoredOwned!);
        Assert.Equal(ThemeStatus.Owned, rig.Manager.GetThemeStatus(kraft));
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Unlocked_themes_and_the_selection_survive_a_save_and_a_new_launch()
    {
        using var host = new HeadlessHost();
        // Each call makes a new storage, level index and manager that have only the file name
        // "save.dat" in common, so state must pass from one launch to the next through the save.
        ThemeManager Launch(out SavedDataIntObject levelIndex)
        {
            var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
            var index = SharedAsset.Create<SavedDataIntObject>("LevelIndex", s =>
            {
                s.sourceData = new InterfaceObject<IDataStorage>(storage);
                s.dataKey = "LevelIndex";
            });
            levelIndex = index;
            return SharedAsset.Create<ThemeManager>("Themes", m =>
            {
                m.dataStore = new InterfaceObject<IDataStorage>(storage);
                m.themes = [ThemeRig.Theme("paper", 0, preOwned: true), ThemeRig.Theme("kraft", 3), ThemeRig.Theme("night", 8)];
                m.levelIndex = index;
            });
        }

        var first = Launch(out var firstIndex);
        // Index 4 lies between the required levels 3 and 8, so kraft is within reach and night is
        // not.
        firstIndex.Value = 4;
        first.BuyThem(first.GetTheme("kraft"));
        first.CurrentTheme = first.GetTheme("kraft");
        ((IDataStorage)first.dataStore.objTarget!).SaveData(forceSave: true);

        // Nothing is set on the second launch before the checks. The save was forced above, so
        // unlocked set and selection must both have been written by then.
        var second = Launch(out _);
        Assert.Equal("kraft", second.CurrentTheme?.Id);
        Assert.Equal(ThemeStatus.Owned, second.GetThemeStatus(second.GetTheme("kraft")));
        Assert.Equal(ThemeStatus.Locked, second.GetThemeStatus(second.GetTheme("night")));
    }
}
