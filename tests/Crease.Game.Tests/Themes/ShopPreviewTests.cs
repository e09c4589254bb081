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
    [Fact]
    public void The_shop_with_the_shipped_themes_fits_its_sheet_and_the_offer_fits_the_screen()
    {
        using var rig = new ShopRig();
        var folder = Path.Combine(ContentFixture.Paths.Root, "content", "themes");
        var themes = ThemeLibrary.Load(File.ReadAllText(Path.Combine(folder, ThemeCommands.DescriptionFile)), name => Texture2D.FromPng(Path.Combine(folder, name)), null, null);
        rig.Themes.WithThemes(themes);
        rig.Themes.LevelIndex.Value = 12;
        rig.Themes.Manager.BuyThem(rig.Themes.Manager.GetTheme("kraft"));
        rig.Themes.Manager.CurrentTheme = rig.Themes.Manager.GetTheme("graph");
        var texts = Texts(Path.Combine(ContentFixture.Paths.Root, "content", "texts"));
        var shop = ThemePopups.BuildShop(rig.PopupRoot, rig.Themes.Manager, rig.Ads.Manager, texts, rig.Toasts);
        var offer = ThemePopups.BuildUnlockOffer(rig.PopupRoot, rig.Themes.Manager, rig.Ads.Manager, texts, rig.Toasts);
        offer.Close();

        shop.Open();
        rig.Ads.Frame();
        var items = ShopRig.ShownItems(shop);
        Assert.Equal(themes.Length, items.Count);
        var sheet = (RectTransform)shop.Transform.Children.First(c => c.SceneObject.Name == "Sheet");
        Assert.All(items.Take(6), i => Assert.True(Inside(sheet, (RectTransform)i.Transform), i.Theme!.Id));
        Save(rig, "theme-shop");

        shop.Close();
        offer.Open(rig.Themes.Manager.GetTheme("night"));
        rig.Ads.Frame();
        Assert.All(offer.SceneObject.GetComponentsInChildren<Button>(), b => Assert.True(Inside(rig.PopupRoot, (RectTransform)b.Transform)));
        Save(rig, "theme-offer");
    }

    private static bool Inside(RectTransform outer, RectTransform inner)
    {
        Span<System.Numerics.Vector3> a = stackalloc System.Numerics.Vector3[4];
        Span<System.Numerics.Vector3> b = stackalloc System.Numerics.Vector3[4];
        outer.GetWorldCorners(a);
        inner.GetWorldCorners(b);
        return b[0].X >= a[0].X && b[0].Y >= a[0].Y && b[2].X <= a[2].X && b[2].Y <= a[2].Y;
    }

    private static void Save(ShopRig rig, string name)
    {
        if (Environment.GetEnvironmentVariable("CREASE_SHOTS") is not { Length: > 0 } folder)
            return;
        var canvas = rig.PopupRoot.Parent!.SceneObject.GetComponent<Canvas>()!;
        var font = Path.Combine(ContentFixture.Paths.Root, "content", "fonts", "Nunito-ExtraBold.ttf");
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), UiPreview.Render(canvas, 540, 960, font, new SKColor(214, 203, 186)));
    }

    private static ThemePopupTexts Texts(string folder)
    {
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
