using System.Globalization;
using System.Numerics;
using Packs.Popup.ButtonTemplateHelper;
using Packs.TextLocalize;
using static GameComponents.Popups.PaperCraftUi;

namespace GameComponents.Popups;

using GameComponents.ThemeManager;

/// <summary>Builds the theme shop and the theme-unlock offer as the scene holds them: the popups, their layout, and the bindings of their buttons.</summary>
/// <remarks>
/// Build both under the popup manager's object before the manager is created, so that it registers them.
/// Toasts go through <c>toastEvent</c> when one is given; buttons get <c>buttonTemplates</c> (press sound,
/// press animation) when given.
/// </remarks>
public static class ThemePopups
{
    /// <summary>Items per row in the shop.</summary>
    public const int Columns = 3;

    /// <summary>Size of one item in the shop.</summary>
    public static Vector2 ItemSize { get; } = new(140, 188);

    /// <summary>The shop popup under <paramref name="popupRoot"/>: a sheet with its title, a scrolling grid of every theme, and a close button.</summary>
    public static PopupShop BuildShop(Transform popupRoot, ThemeManager themeManager, Packs.AdsManager.AdsManager? adsManager, ThemePopupTexts texts, ToastView.ToastEvent? toastEvent = null, ButtonTemplateElement[]? buttonTemplates = null)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var root = Stretched("Popup Shop", popupRoot);
        var popup = root.SceneObject.AddComponent<PopupShop>();
        popup.dimmer = Backdrop(root);
        // Laid out for the reference window; a lower or narrower one shrinks the whole sheet evenly.
        var sheet = Rect("Sheet", root, new Vector2(0.5f, 0.5f), new Vector2(496, 764), new Vector2(0, 14));
        sheet.SceneObject.AddComponent<ShrinkToFit>();
        Card(sheet, SheetColor, 32, shadowDepth: 10);

        // Anchor and pivot are both the sheet's top edge, so a negative y moves down: the title
        // spans 14 to 90 below the top, clear of the scroll area, which starts at 100.
        Localize(Label(Rect("Title", sheet, new Vector2(0.5f, 1), new Vector2(440, 76), new Vector2(0, -14)), 46, Ink), texts.Title);

        var scroll = Stretched("Scroll", sheet);
        // The bottom inset of 116 keeps the list above the close button, whose top is at 22 + 76 =
        // 98.
        scroll.OffsetMin = new Vector2(8, 116);
        scroll.OffsetMax = new Vector2(-8, -100);
        scroll.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        scroll.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.NewObject("Items", scroll);
        // Anchored across the viewport's top edge with a top pivot, so the content grows downwards
        // as rows are added. A width delta of 0 means the viewport's own width; the height of 10
        // is only a start, since the grid fits the height to its rows.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 10);
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            // The row must fit the viewport: 3 cells of 140 plus 2 gaps of 14 take 448 of the 480
            // left by the sheet's 496 less 8 on each side. Check this sum when changing ItemSize,
            // Columns or the spacing.
            g.CellSize = ItemSize;
            g.Spacing = new Vector2(14, 16);
            g.ColumnCount = Columns;
            g.Padding = new Padding(0, 0, 12, 16);
            g.ChildAlignment = Alignment.UpperCenter;
            g.FitContentHeight = true;
        });
        scroll.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = scroll;
        });

        // The template has to sit inside the content, because ListShopView puts its copies under
        // the template's parent.
        var template = BuildItem(content, themeManager, adsManager, texts, toastEvent);
        // ListShopView reads both fields when enabled: without the manager it follows no theme
        // changes, and without the template it shows nothing.
        root.SceneObject.AddComponent<ListShopView>(l =>
        {
            l.itemViewTemplate = template;
            l.themeManager = themeManager;
        });

        var close = Button("Close", sheet, new Vector2(0.5f, 0), new Vector2(240, 76), new Vector2(0, 22), AccentColor, Color.White, texts.Close, buttonTemplates);
        close.OnClick.Bind(popup, static p => p.Close());
        return popup;
    }

    /// <summary>The unlock offer under <paramref name="popupRoot"/>: the theme's picture, a message, and an unlock button that plays a rewarded advertisement first.</summary>
    /// <remarks>With <paramref name="unlockThroughReward"/> false the unlock button unlocks at once.</remarks>
    public static PopupInviteUnlockTheme BuildUnlockOffer(Transform popupRoot, ThemeManager themeManager, Packs.AdsManager.AdsManager? adsManager, ThemePopupTexts texts, ToastView.ToastEvent? toastEvent = null, ButtonTemplateElement[]? buttonTemplates = null, bool unlockThroughReward = true)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var root = Stretched("Popup Invite Unlock Theme", popupRoot);
        var dimmer = Backdrop(root);
        var sheet = Rect("Sheet", root, new Vector2(0.5f, 0.5f), new Vector2(460, 700), new Vector2(0, 20));
        sheet.SceneObject.AddComponent<ShrinkToFit>();
        Card(sheet, SheetColor, 36, shadowDepth: 12);
        Localize(Label(Rect("Title", sheet, new Vector2(0.5f, 1), new Vector2(420, 70), new Vector2(0, -26)), 46, Ink), texts.OfferTitle);

        var frame = Rect("Avatar Card", sheet, new Vector2(0.5f, 1), new Vector2(252, 252), new Vector2(0, -108));
        Card(frame, CardColor, 28);
        var avatar = Stretched("Avatar", frame, 10).SceneObject.AddComponent<Image>(i => i.PreserveAspect = true);
        // The theme's name on a pill across the picture's foot, so the player knows which one it is.
        var namePill = Rect("Theme Name", frame, new Vector2(0.5f, 0), new Vector2(220, 44), new Vector2(0, 10));
        Card(namePill, CardColor, 22, shadowDepth: 0);
        var name = Label(Stretched("Text", namePill), 26, Ink);

        var body = Label(Rect("Message", sheet, new Vector2(0.5f, 1), new Vector2(400, 110), new Vector2(0, -372)), 26, Ink);
        Localize(body, texts.OfferBody);

        var popup = root.SceneObject.AddComponent<PopupInviteUnlockTheme>(p =>
        {
            p.dimmer = dimmer;
            p.themeManager = themeManager;
            p.actionSetAvatar.Bind(avatar, static (image, sprite) => image.Sprite = sprite);
            p.actionSetName.Bind(name, static (label, text) => label.Text = text);
        });

        var accept = Button("Unlock", sheet, new Vector2(0.5f, 0), new Vector2(320, 84), new Vector2(0, 96), AccentColor, Color.White, texts.OfferAccept, buttonTemplates, 34);
        if (unlockThroughReward)
        {
            var reward = accept.SceneObject.AddComponent<AdsManager.ButtonReward>(r =>
            {
                r.adsManager = adsManager;
                r.onRewardSuccess.Bind(popup, static p => p.TriggerUnlock());
                if (toastEvent is not null)
                    r.onRewardFailedOpen.Bind(popup, p => toastEvent.InvokeEventShowToast(Text(texts.RewardNotReadyToast)));
            });
            accept.OnClick.Bind(reward, static r => r.ShowReward());
        }
        else
        {
            accept.OnClick.Bind(popup, static p => p.TriggerUnlock());
        }
        var decline = Button("Decline", sheet, new Vector2(0.5f, 0), new Vector2(280, 64), new Vector2(0, 26), Color.Clear, Ink, texts.OfferDecline, buttonTemplates, 28);
        decline.OnClick.Bind(popup, static p => p.Close());
        return popup;
    }

    private static ItemView BuildItem(RectTransform content, ThemeManager themeManager, Packs.AdsManager.AdsManager? adsManager, ThemePopupTexts texts, ToastView.ToastEvent? toastEvent)
    {
        var rect = Rect("Item", content, new Vector2(0, 1), ItemSize);
        var card = Card(rect, CardColor, 20);
        var button = rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = card);
        var avatar = Rect("Avatar", rect, new Vector2(0.5f, 1), new Vector2(124, 124), new Vector2(0, -6)).SceneObject.AddComponent<Image>(i => i.PreserveAspect = true);
        var badgeAt = new Vector2(0.5f, 0);
        var badgeSize = new Vector2(124, 42);
        var badgePosition = new Vector2(0, 12);

        var selected = Pill("In Use", rect, badgeAt, badgeSize, badgePosition, InUseColor, Color.White, texts.InUse, 22).SceneObject;
        var owned = Pill("Owned", rect, badgeAt, badgeSize, badgePosition, SheetColor, Ink, texts.Use, 22).SceneObject;
        var unlockable = Pill("Unlockable", rect, badgeAt, badgeSize, badgePosition, AccentColor, Color.White, texts.Unlock, 22).SceneObject;
        var locked = Stretched("Locked", rect);
        var veil = Rect("Veil", locked, new Vector2(0.5f, 1), new Vector2(128, 128), new Vector2(0, -4));
        Card(veil, CardColor.WithAlpha(0.62f), 16, shadowDepth: 0);
        var levelPill = Pill("Level", locked, badgeAt, badgeSize, badgePosition, MutedColor, Color.White, null, 22);
        var levelLabel = levelPill.GetChild(0).SceneObject.GetComponent<Label>()!;
        var levelFormat = levelLabel.SceneObject.AddComponent<ToastView.TextFormatView>(f => f.textView = levelLabel);
        // The theme's name across the picture's foot, above the veil of a locked theme, so every item says which it is.
        var namePill = Rect("Theme Name", rect, new Vector2(0.5f, 1), new Vector2(118, 30), new Vector2(0, -98));
        Card(namePill, CardColor, 15, shadowDepth: 0);
        var name = Label(Stretched("Text", namePill), 18, Ink);

        var item = rect.SceneObject.AddComponent<ItemView>(v =>
        {
            v.themeManager = themeManager;
            v.adsManager = adsManager;
            v.groupSelected = selected;
            v.groupOwned = owned;
            v.groupUnlocked = unlockable;
            v.groupLocked = locked.SceneObject;
            v.actionSetAvatar.Bind(avatar, static (image, sprite) => image.Sprite = sprite);
            v.actionSetName.Bind(name, static (label, text) => label.Text = text);
            v.actionSetLevelRequire.Bind(levelFormat, static (view, level) => view.SetAString(ShownLevel(level)));
            if (toastEvent is not null)
            {
                v.actionShowToastBackgroundLocked.Bind(rect.SceneObject, o => toastEvent.InvokeEventShowToast(LockedToast(texts, o.GetComponent<ItemView>()?.Theme)));
                v.actionShowToastRewardNotReady.Bind(rect.SceneObject, _ => toastEvent.InvokeEventShowToast(Text(texts.RewardNotReadyToast)));
            }
        });
        levelLabel.SceneObject.AddComponent<TextLocalize>(t =>
        {
            t.data = texts.Level;
            t.actionSetText.Bind(item, (view, format) =>
            {
                var formatView = view.GetComponentInChildren<ToastView.TextFormatView>(includeInactive: true);
                if (formatView is null)
                    return;
                formatView.format = format;
                formatView.SetAString(view.Theme is { } theme ? ShownLevel(theme) : "");
            });
        });
        button.OnClick.Bind(item, static i => i.TriggerClick());
        return item;
    }

    /// <summary>
    /// Uses a plain replacement, so other braces in a translation cannot throw as they could in
    /// string.Format. A required index of 4 puts "5" in place of "{0}".
    /// </summary>
    private static string LockedToast(ThemePopupTexts texts, ITheme? theme)
        => Text(texts.LockedToast).Replace("{0}", theme is null ? "" : ShownLevel(theme), StringComparison.Ordinal);

    /// <summary>The level a theme unlocks at, as the title names it: the title shows the saved level index plus one.</summary>
    public static string ShownLevel(ITheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        // The stored index counts from zero, so 0 is shown as "1".
        return (theme.LevelRequire + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The required level the item's event gives (the saved index to reach), as the title names it.</summary>
    private static string ShownLevel(string levelRequire)
        => int.TryParse(levelRequire, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? (index + 1).ToString(CultureInfo.InvariantCulture) : levelRequire;

    /// <summary>
    /// Covers both a missing entry and an entry without text, so callers can replace within the
    /// result or show it without a null check.
    /// </summary>
    private static string Text(TextLocalizeData? text) => text is null ? "" : text.GetText() ?? "";
}
