/*
 * Builds the shop and the unlock offer from the theme and text files in the content folder and
 * checks that their main parts lie inside the screen at four window sizes. The test resizes the
 * rig's host, loads themes and texts, opens one popup at a time and runs frames before it compares
 * corners. Child finds parts by object name, so a renamed part in the popup builders breaks the
 * test.
 */
using Crease.Content.Themes;
using Crease.Engine;
using Crease.Game.Tests.Content;
using GameComponents.Popups;
using Packs.TextLocalize;
using SkiaSharp;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

/// <summary>The shop and the offer built with the shipped themes and texts, laid out at the reference size; with CREASE_SHOTS set, drawn to PNGs.</summary>
public sealed class ShopPreviewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1024, 600)]
    [InlineData(800, 600)]
    public void The_shop_shows_whole_rows_with_their_badges_and_the_offer_keeps_its_title_and_buttons_on_screen(int width, int height)
    {
        using var rig = new ShopRig();
        rig.Ads.Host.Resize(width, height);
        var themes = LoadThemes(rig);
        var texts = Texts(Path.Combine(ContentFixture.Paths.Root, "content", "texts"));
        var shop = ThemePopups.BuildShop(rig.PopupRoot, rig.Themes.Manager, rig.Ads.Manager, texts, rig.Toasts);
        var offer = ThemePopups.BuildUnlockOffer(rig.PopupRoot, rig.Themes.Manager, rig.Ads.Manager, texts, rig.Toasts);
        // Closed before anything is measured, so the first half of the test sees the shop alone.
        offer.Close();
        // The parent of the popup root is the canvas object, whose rectangle stands for the whole
        // screen.
        var screen = (RectTransform)rig.PopupRoot.Parent!;

        shop.Open();
        // Layout is brought up to date as frames run, so corners read straight after Open could be
        // out of date.
        rig.Ads.Frame();
        rig.Ads.Frame();
        var items = ShopRig.ShownItems(shop);
        Assert.Equal(themes.Length, items.Count);
        var sheet = Child(shop.Transform, "Sheet");
        var viewport = Child(sheet, "Scroll");
        Assert.True(Inside(screen, sheet), "sheet");
        Assert.True(Inside(screen, Child(sheet, "Title")), "title");
        Assert.True(Inside(screen, Child(sheet, "Close")), "close");
        // Only the first row must fit whole; later rows may lie outside the viewport.
        Assert.All(items.Take(ThemePopups.Columns), i =>
        {
            Assert.True(Inside(viewport, (RectTransform)i.Transform), i.Theme!.Id);
            // Single throws unless exactly one of the four groups is active, so an item with two
            // badges or none fails here.
            var badge = new[] { i.groupSelected, i.groupOwned, i.groupUnlocked, i.groupLocked }.Single(g => g!.ActiveSelf)!;
            Assert.True(Inside(viewport, (RectTransform)badge.Transform), i.Theme.Id + " badge");
        });
        // Pictures are saved in one case only, the one that matches the size Save renders.
        if (width == 540)
            Save(rig, "theme-shop");

        shop.Close();
        offer.Open(rig.Themes.Manager.GetTheme("night"));
        rig.Ads.Frame();
        rig.Ads.Frame();
        var offerSheet = Child(offer.Transform, "Sheet");
        Assert.True(Inside(screen, Child(offerSheet, "Title")), "offer title");
        // Takes in buttons at any depth, so one added to the offer is checked too.
        Assert.All(offer.SceneObject.GetComponentsInChildren<Button>(), b => Assert.True(Inside(screen, (RectTransform)b.Transform), b.Name));
        if (width == 540)
            Save(rig, "theme-offer");
    }

    private static Theme[] LoadThemes(ShopRig rig)
    {
        var folder = Path.Combine(ContentFixture.Paths.Root, "content", "themes");
        var themes = ThemeLibrary.Load(File.ReadAllText(Path.Combine(folder, ThemeCommands.DescriptionFile)), name => Texture2D.FromPng(Path.Combine(folder, name)), null, null);
        rig.Themes.WithThemes(themes);
        // This level, the purchase of kraft and the choice of graph put the shop in a mixed state,
        // so different badges get laid out.
        rig.Themes.LevelIndex.Value = 12;
        rig.Themes.Manager.BuyThem(rig.Themes.Manager.GetTheme("kraft"));
        rig.Themes.Manager.CurrentTheme = rig.Themes.Manager.GetTheme("graph");
        return themes;
    }

    /// <summary>
    /// Looks at direct children only, and throws when none has the name.
    /// </summary>
    private static RectTransform Child(Transform parent, string name) => (RectTransform)parent.Children.First(c => c.SceneObject.Name == name);

    private static bool Inside(RectTransform outer, RectTransform inner)
    {
        Span<System.Numerics.Vector3> a = stackalloc System.Numerics.Vector3[4];
        Span<System.Numerics.Vector3> b = stackalloc System.Numerics.Vector3[4];
        outer.GetWorldCorners(a);
        inner.GetWorldCorners(b);
        // Corner 0 has the lowest x and y and corner 2 the highest, so two corners decide it for
        // upright rectangles. Touching edges pass, with no tolerance: in an outer width of 0 to
        // 540, an inner right edge of 540 is inside and 541 is not.
        return b[0].X >= a[0].X && b[0].Y >= a[0].Y && b[2].X <= a[2].X && b[2].Y <= a[2].Y;
    }

    private static void Save(ShopRig rig, string name)
    {
        // An unset or empty variable means no pictures. The folder must already exist, since
        // WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is not { Length: > 0 } folder)
            return;
        var canvas = rig.PopupRoot.Parent!.SceneObject.GetComponent<Canvas>()!;
        var font = Path.Combine(ContentFixture.Paths.Root, "content", "fonts", "Nunito-ExtraBold.ttf");
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), UiPreview.Render(canvas, 540, 960, font, new SKColor(214, 203, 186)));
    }

    private static ThemePopupTexts Texts(string folder)
    {
        // ReadAllText throws for a missing file, so a renamed text stops the test before a popup
        // is built.
        TextLocalizeData T(string name) => TextLocalizeFile.Load(name, File.ReadAllText(Path.Combine(folder, name + ".json")))!;
        return new ThemePopupTexts
        {
            Title = T("shop"),
            Close = T("close"),
            InUse = T("theme-in-use"),
            Use = T("theme-use"),
            Unlock = T("theme-unlock"),
            Level = T("level"),
            LockedToast = T("toast-unlock-at-level"),
            RewardNotReadyToast = T("toast-video-not-ready"),
            OfferTitle = T("theme-offer-title"),
            OfferBody = T("theme-offer-body"),
            OfferAccept = T("theme-offer-accept"),
            OfferDecline = T("no-thanks"),
        };
    }
}
