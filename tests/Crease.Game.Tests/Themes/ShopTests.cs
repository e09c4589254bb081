/*
 * Plays through the theme shop as a player would: which badge each theme shows, what a tap does to
 * it, and how the list is rebuilt afterwards. Each test makes its own ShopRig and calls FourThemes
 * before it builds the shop, then taps items or changes the theme manager directly. Badges,
 * toasts, logs and the manager's state give the result. Items are picked by index, 0 to 3 for
 * paper, kraft, graph and night, so the order in FourThemes must stay.
 */
using Crease.Engine;
using GameComponents.Popups;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

public sealed class ShopTests
{
    /// <summary>paper (pre-owned), kraft (level 3, unlocked), graph (level 6), night (level 20); the saved level index is 7.</summary>
    private static (Theme Paper, Theme Kraft, Theme Graph, Theme Night) FourThemes(ShopRig rig)
    {
        var themes = (ThemeRig.Theme("paper", 0, preOwned: true), ThemeRig.Theme("kraft", 3), ThemeRig.Theme("graph", 6), ThemeRig.Theme("night", 20));
        rig.Themes.WithThemes(themes.Item1, themes.Item2, themes.Item3, themes.Item4);
        rig.Themes.LevelIndex.Value = 7;
        // At index 7 graph (6) can be unlocked and night (20) is still locked. Buying kraft leaves
        // graph as the one theme open to unlocking.
        rig.Themes.Manager.BuyThem(themes.Item2);
        return themes;
    }

    [Theory]
    [InlineData("paper", new[] { "In Use", "Owned", "Unlockable", "Locked" })]
    [InlineData("kraft", new[] { "Owned", "In Use", "Unlockable", "Locked" })]
    [InlineData("night", new[] { "Owned", "Owned", "Unlockable", "In Use" })] // a saved selection shows as selected whatever its status
    public void The_shop_lists_every_theme_in_order_with_exactly_one_badge_and_keeps_the_template_hidden(string selected, string[] badges)
    {
        using var rig = new ShopRig();
        FourThemes(rig);
        // Written straight to storage before the shop is built, not through CurrentTheme, so that
        // even the locked night can be the saved selection.
        rig.Themes.Storage.Data.SetData(ThemeManager.CurrentThemeIdKey, selected);
        var shop = rig.BuildShop();

        shop.Open();

        var items = ShopRig.ShownItems(shop);
        Assert.Equal(["paper", "kraft", "graph", "night"], items.Select(i => i.Theme!.Id));
        // Assert.Single fails on no badge as well as on two, so this checks the number of badges
        // along with their names.
        Assert.Equal(badges, items.Select(i => Assert.Single(ShopRig.Badges(i))));
        Assert.False(shop.GetComponent<ListShopView>()!.itemViewTemplate!.SceneObject.ActiveSelf);
        Assert.Equal(["paper avatar", "kraft avatar", "graph avatar", "night avatar"], items.Select(i => Child(i, "Avatar").GetComponent<Image>()!.Sprite?.Name));
        // A selected night shows "In Use" and hides its locked group, so its level text is checked
        // only in the other cases.
        if (selected != "night")
            Assert.Equal("Level 21", items[3].groupLocked!.GetComponentInChildren<Label>()!.Text); // saved index 20: the title says "Level 21"
    }

    private static SceneObject Child(ItemView item, string name) => item.Transform.Children.First(c => c.SceneObject.Name == name).SceneObject;

    [Fact]
    public void Tapping_the_selected_item_does_nothing_and_tapping_another_owned_one_selects_it_and_rebuilds()
    {
        using var rig = new ShopRig();
        var (paper, kraft, _, _) = FourThemes(rig);
        var shop = rig.BuildShop();
        shop.Open();
        var changes = 0;
        // Added after Open, so only changes caused by the taps are counted.
        rig.Themes.Manager.OnThemeChanged += () => changes++;

        // No selection was saved, so the pre-owned paper is the current theme and this tap hits
        // the selected item.
        rig.Tap(ShopRig.ShownItems(shop)[0].Transform);
        Assert.Equal(0, changes);
        Assert.DoesNotContain(rig.Themes.Logs.Messages, m => m.StartsWith("Selected Theme: ", StringComparison.Ordinal));

        rig.Tap(ShopRig.ShownItems(shop)[1].Transform);
        Assert.Equal(1, changes);
        Assert.Contains("Selected Theme: kraft", rig.Themes.Logs.Messages);
        Assert.Same(kraft, rig.Themes.Manager.CurrentTheme);
        // Read again, because the tap rebuilt the list and the badges may have moved to other
        // items.
        var items = ShopRig.ShownItems(shop);
        Assert.Equal(["Owned", "In Use"], items.Take(2).Select(i => ShopRig.Badges(i)[0]));
        Assert.NotSame(paper, rig.Themes.Manager.CurrentTheme);
    }

    [Fact]
    public void Tapping_a_locked_item_shows_its_level_in_a_toast_and_changes_nothing()
    {
        using var rig = new ShopRig();
        var (_, _, _, night) = FourThemes(rig);
        var shop = rig.BuildShop();
        shop.Open();

        rig.Tap(ShopRig.ShownItems(shop)[3].Transform);

        Assert.Equal(["Unlock at level 21"], rig.ToastsShown); // as the title names the level that unlocks it
        Assert.Equal(ThemeStatus.Locked, rig.Themes.Manager.GetThemeStatus(night));
        // The newest rewarded ad was never shown: a locked theme must end in the toast and not
        // reach the video.
        Assert.Equal(0, rig.Ads.Network.Rewardeds[^1].ShowCount);
    }

    [Fact]
    public void Tapping_an_unlockable_item_without_a_ready_video_only_shows_the_not_ready_toast()
    {
        using var rig = new ShopRig();
        var (paper, _, graph, _) = FourThemes(rig);
        var shop = rig.BuildShop();
        shop.Open();

        // LoadReward is not called in this test, so there is no video to play and the tap can only
        // lead to the toast.
        rig.Tap(ShopRig.ShownItems(shop)[2].Transform);

        Assert.Equal(["No video is ready yet."], rig.ToastsShown);
        Assert.Equal(ThemeStatus.CanBuy, rig.Themes.Manager.GetThemeStatus(graph));
        Assert.Same(paper, rig.Themes.Manager.CurrentTheme);
    }

    [Fact]
    public void An_earned_reward_unlocks_then_selects_the_tapped_theme_and_the_list_follows_each_step()
    {
        using var rig = new ShopRig();
        var (_, _, graph, _) = FourThemes(rig);
        var shop = rig.BuildShop();
        shop.Open();
        // Without a loaded reward the tap below would take the path of the not-ready toast.
        rig.LoadReward();
        var heard = new List<string>();
        var manager = rig.Themes.Manager;
        // The badge is read inside the handler, so each entry shows what the list displayed at the
        // moment of the event, not after everything settled.
        manager.OnThemeUnlocked += () => heard.Add("unlocked, graph badge " + ShopRig.Badges(ShopRig.ShownItems(shop)[2])[0]);
        manager.OnThemeChanged += () => heard.Add("changed, graph badge " + ShopRig.Badges(ShopRig.ShownItems(shop)[2])[0]);

        rig.Tap(ShopRig.ShownItems(shop)[2].Transform);
        Assert.Empty(heard); // nothing happens until the reward
        var ad = rig.Ads.Rewarded;
        // The scripted network plays the ad through: opened, reward earned, closed. The tap alone
        // must not unlock anything.
        ad.RaiseOpening();
        ad.RaiseUserEarnedReward();
        ad.RaiseClosed();
        // Half a simulated second gives the reward time to travel through the ads manager to the
        // shop before the checks.
        rig.Ads.Seconds(0.5);

        Assert.Equal(["unlocked, graph badge Owned", "changed, graph badge In Use"], heard);
        Assert.Same(graph, manager.CurrentTheme);
        Assert.Equal(ThemeStatus.Owned, manager.GetThemeStatus(graph));
        Assert.Empty(rig.ToastsShown);
        var logs = rig.Themes.Logs.Messages;
        Assert.True(logs.ToList().IndexOf("Bought Theme:graph") < logs.ToList().IndexOf("Selected Theme: graph"));
    }

    [Fact]
    public void Opening_the_shop_again_reuses_the_same_items_and_shows_what_changed_while_it_was_closed()
    {
        using var rig = new ShopRig();
        var (_, kraft, _, _) = FourThemes(rig);
        var shop = rig.BuildShop();

        shop.Open();
        var first = ShopRig.ShownItems(shop);
        shop.Close();
        // Changed while the shop is closed, so the new badge can only appear if opening refreshes
        // the items.
        rig.Themes.Manager.CurrentTheme = kraft;
        shop.Open();
        shop.Close();
        // The third opening: if each one made new clones, the parent would hold 3 × 4 + 1 = 13
        // children instead of 5.
        shop.Open();
        var third = ShopRig.ShownItems(shop);

        Assert.Equal(first.Select(i => i.InstanceId), third.Select(i => i.InstanceId));
        Assert.Equal(5, first[0].Transform.Parent!.ChildCount); // four clones and the template
        Assert.Equal("In Use", ShopRig.Badges(third[1])[0]);
    }

    [Theory]
    [InlineData("reopen")]
    [InlineData("use")]
    [InlineData("unlock")]
    public void Every_rebuild_of_the_list_lays_the_items_out_in_their_cells_again(string rebuild)
    {
        using var rig = new ShopRig();
        var (_, kraft, graph, _) = FourThemes(rig);
        var shop = rig.BuildShop();
        shop.Open();
        rig.Ads.Frame();
        // ToList measures the corners now; a lazy query would run after the rebuild and compare
        // the new layout with itself.
        var cells = ShopRig.ShownItems(shop).Select(i => ScreenCorner(i.Transform)).ToList();
        // Guards against a layout that has not run, where items would share a corner and the final
        // comparison would prove little.
        Assert.Equal(4, cells.Distinct().Count());

        switch (rebuild)
        {
            case "reopen":
                shop.Close();
                rig.Ads.Frame();
                shop.Open();
                break;
            case "use":
                rig.Themes.Manager.CurrentTheme = kraft;
                break;
            // Stands for the "unlock" case: buying graph directly changes its badge and rebuilds
            // the list without an ad.
            default:
                rig.Themes.Manager.BuyThem(graph);
                break;
        }
        rig.Ads.Frame();

        // The comparison is exact and in list order, so each item must be back in its own cell
        // after a single frame.
        Assert.Equal(cells, ShopRig.ShownItems(shop).Select(i => ScreenCorner(i.Transform)));
    }

    private static System.Numerics.Vector2 ScreenCorner(Transform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)rect).GetWorldCorners(corners);
        // One corner is enough to tell the cells apart; a change in an item's size alone may go
        // unnoticed.
        return new System.Numerics.Vector2(corners[1].X, corners[1].Y);
    }
}
