/*
 * Covers the popup that offers to unlock a theme, first through its buttons and a fake ad, then by
 * calling its unlock action directly. The first two tests build the offer with ShopRig, set the
 * level index to the level given to kraft, open the offer for that theme and tap its buttons by
 * name. The last test attaches the popup to a bare object and collects every callback in one list,
 * so the order of effects can be compared as a whole.
 */
namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

public sealed class UnlockOfferTests
{
    [Fact]
    public void The_offer_shows_the_theme_and_its_unlock_after_a_watched_video_unlocks_selects_and_closes()
    {
        using var rig = new ShopRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.Themes.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        rig.Themes.LevelIndex.Value = 3;
        var offer = rig.BuildOffer();
        offer.Close();
        rig.LoadReward();

        offer.Open(kraft);
        Assert.True(offer.Showing);
        Assert.Same(kraft.avatar, AvatarOf(offer));

        // Tapping only starts the video: the theme is still CanBuy here, and becomes Owned once
        // the reward and close events have been raised and half a second has run.
        rig.Tap(Named(offer, "Unlock").Transform);
        Assert.Equal(ThemeStatus.CanBuy, rig.Themes.Manager.GetThemeStatus(kraft));
        rig.Ads.Rewarded.RaiseUserEarnedReward();
        rig.Ads.Rewarded.RaiseClosed();
        rig.Ads.Seconds(0.5);

        Assert.False(offer.Showing);
        Assert.Equal(ThemeStatus.Owned, rig.Themes.Manager.GetThemeStatus(kraft));
        Assert.Same(kraft, rig.Themes.Manager.CurrentTheme);
        var logs = rig.Themes.Logs.Messages.ToList();
        Assert.True(logs.IndexOf("Bought Theme:kraft") < logs.IndexOf("Selected Theme: kraft"));
    }

    [Fact]
    public void Declining_the_offer_or_failing_to_play_the_video_leaves_the_theme_unlockable()
    {
        using var rig = new ShopRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.Themes.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        rig.Themes.LevelIndex.Value = 3;
        var offer = rig.BuildOffer();

        // LoadReward is not called in this test, so the tap on Unlock finds no video, raises a
        // toast and leaves the offer open.
        offer.Open(kraft);
        rig.Tap(Named(offer, "Unlock").Transform);
        Assert.Equal(["No video is ready yet."], rig.ToastsShown);
        Assert.True(offer.Showing);

        rig.Tap(Named(offer, "Decline").Transform);
        Assert.False(offer.Showing);
        Assert.Equal(ThemeStatus.CanBuy, rig.Themes.Manager.GetThemeStatus(kraft));
        Assert.Equal("paper", rig.Themes.Manager.CurrentTheme?.Id);
        // Closing keeps the target, so the declined theme can still be read from the offer.
        Assert.Same(kraft, offer.TargetTheme);
    }

    [Fact]
    public void The_unlock_action_itself_unlocks_selects_and_closes_in_that_order()
    {
        using var rig = new ThemeRig();
        var kraft = ThemeRig.Theme("kraft", 3);
        rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), kraft);
        var heard = new List<string>();
        var obj = new Crease.Engine.SceneObject("Offer");
        var offer = obj.AddComponent<GameComponents.Popups.PopupInviteUnlockTheme>(p =>
        {
            p.themeManager = rig.Manager;
            p.actionSetAvatar.AddListener(s => heard.Add("avatar " + s?.Name));
        });
        offer.EventOnOpen += () => heard.Add("open");
        offer.EventOnClose += () => heard.Add("close");
        rig.Manager.OnThemeUnlocked += () => heard.Add("unlocked");
        rig.Manager.OnThemeChanged += () => heard.Add("changed");

        offer.Open(kraft);
        offer.TriggerUnlock();

        // The avatar is set before the open event, and the popup closes only after the theme has
        // been unlocked and selected.
        Assert.Equal(["avatar kraft avatar", "open", "unlocked", "changed", "close"], heard);
    }

    /// <summary>
    /// Inactive children are included so that a lookup doesn't depend on the popup showing; First
    /// throws when no button has the name.
    /// </summary>
    private static Crease.Engine.SceneObject Named(Crease.Engine.Component root, string name)
        => root.SceneObject.GetComponentsInChildren<Crease.Engine.Button>(includeInactive: true).First(b => b.SceneObject.Name == name).SceneObject;

    private static Crease.Engine.Sprite? AvatarOf(GameComponents.Popups.PopupInviteUnlockTheme offer)
        => offer.SceneObject.GetComponentsInChildren<Crease.Engine.Image>(includeInactive: true).First(i => i.SceneObject.Name == "Avatar").Sprite;
}
