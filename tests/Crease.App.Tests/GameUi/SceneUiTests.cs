/*
 * Runs one headless game per test and checks what its popups, toasts, ads and keys do. xUnit
 * builds the class anew for each test, so every body starts from a fresh directory and a paper
 * that already takes taps. Most tests act through Tap, which aims at a rectangle found by
 * ScreenRect, or through PressEscape, and both step frames afterwards so that the assertions see
 * the result. Child and ShownItems find the targets. To reach a state quickly, tests write saved
 * values directly or raise the win event themselves.
 */
using System.Numerics;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Services.Ads;
using Crease.Game.Tests.Analytics;
using GameComponents.Popups;

namespace Crease.App.Tests.GameUi;

/// <summary>The popups, toasts and keys of the scene the app builds, driven through the pointer and the keyboard of a headless run.</summary>
public sealed class SceneUiTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-scene-ui-").FullName;
    private readonly GameInProcess _game;

    public SceneUiTests()
    {
        // Pictures go below the temporary directory, so Dispose removes them and a test can list
        // exactly what was saved.
        _game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", PicturesDirectory = Path.Combine(_directory, "Pictures") });
        Assert.True(_game.Host.StepUntil(() => _game.PlayingPaper is not null, 240));
    }

    public void Dispose()
    {
        // The game goes first, since it runs on the directory that is deleted next.
        _game.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    private PopupShop Shop => _game.Scene.Themes.Shop;

    [Fact]
    public void The_shop_lays_its_items_out_in_their_cells_at_every_opening_and_after_a_theme_is_used()
    {
        var manager = _game.Scene.ThemeManager;
        // Kraft is bought here but not made the current theme, so its item offers "Use" when it is
        // tapped further down.
        _game.Scene.Saved.LevelIndex.Value = 4;
        manager.BuyThem(manager.GetTheme("kraft"));

        Tap(_game.Scene.Themes.ShopButton);
        var cells = ItemCorners();
        // Two items laid over each other would share a corner, and a missing item would leave one
        // out; either makes the count of distinct corners fall short of the themes.
        Assert.Equal(manager.themes.Length, cells.Distinct().Count());

        Tap(Child(Child(Shop.Transform, "Sheet"), "Close"));
        Assert.False(Shop.Showing);
        Tap(_game.Scene.Themes.ShopButton);
        Assert.Equal(cells, ItemCorners());

        Tap(ShownItems()[1].Transform); // "Use" on kraft
        Assert.Same(manager.GetTheme("kraft"), manager.CurrentTheme);
        Assert.Equal(cells, ItemCorners());
        // Every item names its theme, locked or not, on a pill over its picture.
        Assert.Equal(manager.themes.Select(t => PopupInviteUnlockTheme.DisplayName(t.Id)),
            ShownItems().Select(i => Child(i.Transform, "Theme Name").SceneObject.GetComponentInChildren<Label>()!.Text));
        Assert.All(ShownItems(), i => Assert.True(Child(i.Transform, "Theme Name").SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_shop_names_the_level_a_theme_unlocks_at_as_the_title_names_it_when_it_does()
    {
        var manager = _game.Scene.ThemeManager;
        var kraft = manager.GetTheme("kraft")!;
        _game.Scene.Ui.Language.SetEnglish();
        _game.Scene.Saved.LevelIndex.Value = kraft.LevelRequire - 1;
        Tap(_game.Scene.Themes.ShopButton);
        // The text is read while the theme is still locked, one level short of what it requires,
        // and kept as a string to compare after the level has been raised.
        var badge = ShownItems().Single(i => i.Theme == kraft).groupLocked!.GetComponentInChildren<Label>()!.Text;
        Tap(Child(Child(Shop.Transform, "Sheet"), "Close"));

        _game.Scene.Saved.LevelIndex.Value = kraft.LevelRequire;
        _game.Host.Step();

        Assert.Equal(GameComponents.ThemeManager.ThemeStatus.CanBuy, manager.GetThemeStatus(kraft));
        // The badge names the level as the title does when it is reached: "At level 4" and "Level 4".
        Assert.Equal("At l" + _game.Scene.Ui.LevelLabel.textView!.Text[1..], badge);
    }

    [Fact]
    public void The_level_title_takes_the_colour_each_theme_names_for_type_on_its_background()
    {
        var manager = _game.Scene.ThemeManager;
        var title = _game.Scene.Ui.LevelLabel.textView!;
        foreach (var theme in manager.themes)
        {
            manager.BuyThem(theme);
            manager.CurrentTheme = theme;
            _game.Host.Step();
            Assert.Equal(theme.TextOnBackground, title.Color);
        }
        // Without one theme whose colour differs from the first one's, the loop would also pass
        // for a title that never changes colour.
        Assert.Contains(manager.themes, t => t.TextOnBackground != manager.themes[0].TextOnBackground); // kraft is dark under its title
    }

    [Fact]
    public void The_settings_show_which_language_is_chosen_and_follow_a_new_choice()
    {
        Tap(_game.Scene.Ui.SettingsButton);
        var card = Child(_game.Scene.Ui.Settings.Transform, "Card");
        var english = card.Find("English")!.SceneObject.GetComponent<Image>()!;
        var german = card.Find("Deutsch")!.SceneObject.GetComponent<Image>()!;
        _game.Scene.Ui.Language.SetEnglish();
        // The highlight is learnt from the English button rather than written down as a colour.
        // The next check, that the German button differs, is what gives the later swap its
        // meaning.
        var chosen = english.Color;
        Assert.NotEqual(chosen, german.Color);

        Tap(german);

        Assert.Equal(Crease.Engine.Language.German, Packs.TextLocalize.CurrentLanguage.SelectedLanguage);
        Assert.Equal(chosen, german.Color);
        Assert.NotEqual(chosen, english.Color);
    }

    [Fact]
    public void The_help_lines_show_over_the_banner_while_no_popup_does_in_the_chosen_language()
    {
        var help = _game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<GameComponents.HelpText.HelpText>().Single();
        var canvas = help.canvas!;
        _game.Scene.Ui.Language.SetLanguage(Crease.Engine.Language.French);
        Assert.True(canvas.Enabled);
        Assert.Equal("Cliquez au-delà d'une ligne pointillée pour plier le papier.", help.Transform.Find("help-fold")!.SceneObject.GetComponent<Label>()!.Text);

        Tap(_game.Scene.Ui.SettingsButton);
        Assert.False(canvas.Enabled);
        Tap(Child(Child(_game.Scene.Ui.Settings.Transform, "Card"), "Close"));
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void A_toast_raised_from_the_shop_shows_over_it()
    {
        Tap(_game.Scene.Themes.ShopButton);
        // A fresh save is at the first level, so a locked theme is expected here; First throws if
        // there is none.
        var locked = ShownItems().First(i => i.groupLocked!.ActiveSelf);

        Tap(locked.Transform);

        var toast = _game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>().Single(t => t.SceneObject.ActiveInHierarchy);
        // A later place in this list means drawn on top. A toast missing from the list would have
        // index -1 and fail the comparison.
        var order = DrawOrder(_game.Scene.Ui.Root);
        Assert.True(order.IndexOf(toast.Transform) > order.IndexOf(Child(Shop.Transform, "Sheet")), "the toast is drawn under the shop");
        // What unlocks it: reaching the level, then a video; the pill says from which level.
        var level = ThemePopups.ShownLevel(locked.Theme!);
        Assert.Equal($"Reach level {level}, then watch a short video to unlock this theme.", toast.textView!.Text);
        Assert.Equal($"At level {level}", locked.groupLocked!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_while_the_banner_shows()
    {
        _game.Scene.Ads.Manager.ShowBanner();
        var presenter = (CanvasAdPresenter)_game.Scene.Ads.Presenter;
        Assert.True(_game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20));

        PressEscape();
        Assert.True(_game.Scene.Ui.Settings.Showing);
        PressEscape();
        Assert.False(_game.Scene.Ui.Settings.Showing);
    }

    [Fact]
    public void Escape_closes_a_full_screen_ad_once_its_close_button_shows_and_not_before_nor_the_settings_behind_it()
    {
        var presenter = (CanvasAdPresenter)_game.Scene.Ads.Presenter;
        // An interstitial has to be ready before it is asked for, so that the next wait is for its
        // showing alone.
        Assert.True(_game.Host.StepUntilHandedBack(() => _game.Scene.Ads.Manager.InterstitialReady(), 30));
        _game.Scene.Ads.Manager.ShowInterstitial(null, null, null);
        Assert.True(_game.Host.StepUntilHandedBack(() => presenter.ShowingFormat == AdFormat.Interstitial));

        // At once, before its close button shows: nothing, neither the ad nor the settings behind it.
        PressEscape();
        Assert.Equal(AdFormat.Interstitial, presenter.ShowingFormat);
        Assert.False(_game.Scene.Ui.Settings.Showing, "Escape opened the settings behind the ad");
        Assert.True(_game.Host.StepUntil(() => presenter.CloseButtonShown, 3000));
        PressEscape();

        Assert.True(_game.Host.StepUntilHandedBack(() => presenter.ShowingFormat is null));
        // One key press may do one thing only: the press that closes the ad must not reach the
        // settings in the frames that follow.
        Assert.False(_game.Scene.Ui.Settings.Showing, "the Escape that closed the ad also opened the settings");
    }

    [Fact]
    public void The_theme_offer_of_a_win_waits_until_the_interstitial_of_the_same_win_has_closed()
    {
        _game.Scene.Saved.SessionIndex.Value = 3;
        _game.Scene.Saved.LevelIndex.Value = 2; // the next level unlocks kraft
        var presenter = (CanvasAdPresenter)_game.Scene.Ads.Presenter;
        // Steps one second past the minimum gap between interstitials, so that the gap cannot hold
        // back the ad this win is to show.
        _game.Host.StepSeconds(Crease.App.Scene.AdsScene.MinimumSecondsBetweenInterstitials + 1);
        Assert.True(_game.Host.StepUntilHandedBack(() => _game.Scene.Ads.Manager.InterstitialReady(), 30));
        var offer = _game.Scene.Themes.UnlockOffer;

        // Raises the win of level index 2 without folding anything; the saved index moving from 2
        // to 3 shows that the game took it as a win.
        _game.Scene.Paper.LevelGeneratorEvent.TriggerOnGameWin(2);
        Assert.True(_game.Host.StepUntilHandedBack(() => _game.Scene.Saved.LevelIndex.Value == 3 && presenter.ShowingFormat is not null));

        Assert.Equal(AdFormat.Interstitial, presenter.ShowingFormat);
        Assert.False(offer.Showing);

        Assert.True(_game.Host.StepUntil(() => presenter.CloseButtonShown, 3000));
        Tap(presenter.CloseButton!);
        // This win also lets the game invite to reminders, asked for while the ad showed: that request comes first.
        var invitation = _game.Scene.Requests.ReminderInvitation;
        Assert.True(_game.Host.StepUntilHandedBack(() => invitation.Showing));
        Assert.Null(presenter.ShowingFormat);
        Assert.False(offer.Showing);
        Tap(Child(Child(invitation.Transform, "Card"), "Not Now"));
        Assert.True(_game.Host.StepUntilHandedBack(() => offer.Showing));
        Assert.Equal("kraft", offer.TargetTheme?.Id);
        // The offer names the theme it offers.
        Assert.NotNull(_game.FindText("Kraft"));
    }

    [Fact]
    public void Saving_the_picture_from_the_share_sheet_saves_the_last_won_picture_and_says_where_it_went_in_the_chosen_language()
    {
        // The screen at the win, then the screen as it is later (with the settings over it).
        byte[] won = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];
        Crease.Engine.ScreenCapture.SetProvider(_game.Host.Runtime, new Crease.Game.Tests.ShareRate.FakeScreenCapture(won));
        // Remembered before the win, because a change of CurrentLevel is how the wait below tells
        // that the next level has come.
        var level = _game.Scene.Paper.LevelGenerator.CurrentLevel;
        _game.PlaySolution();
        _game.Until(() => _game.Scene.Paper.LevelGenerator.CurrentLevel != level && _game.PlayingPaper is not null, "the next level", 900);
        // This picture differs from the winning one in its last three bytes, 9, 9, 9 against 1, 2,
        // 3. The final comparison can therefore tell a capture kept from the win from one taken
        // when the sheet opens or saves.
        Crease.Engine.ScreenCapture.SetProvider(_game.Host.Runtime, new Crease.Game.Tests.ShareRate.FakeScreenCapture([0x89, 0x50, 0x4E, 0x47, 9, 9, 9]));
        _game.Scene.Ui.Language.SetLanguage(Crease.Engine.Language.German);
        Tap(_game.Scene.Ui.SettingsButton);
        Tap(_game.Scene.Ui.ShareButton);
        var sheet = _game.Scene.Analytics.ShareSheet;
        Assert.True(sheet.IsShowing);
        var save = sheet.ButtonFor(Crease.Services.Share.ShareTarget.SavePicture)!;
        Assert.Equal("Bild speichern", save.GetComponentInChildren<Label>()!.Text);
        // The link reads in whole parts, one to a line, at its full size; its referrer is encoded as a query value.
        var link = _game.Find("Link").SceneObject.GetComponent<Label>()!;
        Assert.Equal(["https://store.crease.example/store/apps/details", "?id=" + Crease.Engine.Application.Identifier, "&referrer=utm_source%3Din_app_share"], link.Text.Split('\n'));
        _game.Host.Step(1);
        // Fitting alone is not enough, as a label shrunk to fit would pass; the drawn size must
        // also equal the label's own.
        Assert.True(link.Fits && link.DrawnFontSize == link.FontSize, $"the link is drawn at {link.DrawnFontSize} of {link.FontSize}");

        Tap(save);
        Assert.True(_game.Host.StepUntilHandedBack(() => ShownToasts().Count > 0));

        // Single also fails when one tap writes more than one file, and the path it returns is the
        // one the toast has to name.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(_directory, "Pictures")));
        Assert.Equal(["Bild gespeichert unter " + saved], ShownToasts());
        Assert.Equal(won, File.ReadAllBytes(saved));
    }

    [Fact]
    public void Before_any_win_there_is_no_picture_to_save_not_even_one_of_the_settings()
    {
        // A capture is on offer here, so a disabled save button comes from there being no win and
        // not from a screen that cannot be captured.
        Crease.Engine.ScreenCapture.SetProvider(_game.Host.Runtime, new Crease.Game.Tests.ShareRate.FakeScreenCapture([0x89, 0x50, 0x4E, 0x47, 9, 9, 9]));
        Tap(_game.Scene.Ui.SettingsButton);
        Tap(_game.Scene.Ui.ShareButton);
        var save = _game.Scene.Analytics.ShareSheet.ButtonFor(Crease.Services.Share.ShareTarget.SavePicture)!;
        Assert.True(_game.Scene.Analytics.ShareSheet.IsShowing);

        Assert.False(save.Interactable);
        Tap(save);
        _game.Host.Step(5);
        // The directory need not exist when nothing was saved, and GetFiles throws on a missing
        // one, so existence is tested first and && skips the listing.
        Assert.False(Directory.Exists(Path.Combine(_directory, "Pictures")) && Directory.GetFiles(Path.Combine(_directory, "Pictures")).Length > 0, "a picture of the settings was saved");
    }

    [Fact]
    public void Rating_without_a_browser_to_open_the_page_says_so_with_the_address()
    {
        _game.Host.Runtime.App.UrlOpener = new NoBrowser();
        Tap(_game.Scene.Ui.SettingsButton);

        Tap(_game.Scene.Ui.RateButton);

        var toast = Assert.Single(ShownToasts());
        Assert.StartsWith("No browser here. The store link is copied: https://", toast, StringComparison.Ordinal);
        // The toast is compared only up to the start of the address, so the whole link is checked
        // on the clipboard. A page that did not open must not count as a rating either, which the
        // next line checks.
        Assert.Equal(_game.Scene.Analytics.Rate.storePage!.Link, _game.Host.Runtime.App.Clipboard.GetText());
        Assert.False(_game.Scene.Saved.Rated.Value);
    }

    private List<string> ShownToasts()
        => [.. _game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.textView!.Text)];

    private sealed class NoBrowser : IUrlOpener
    {
        /// <summary>
        /// Returning false reports that the page could not be opened, whatever the address.
        /// </summary>
        public bool Open(string url) => false;
    }

    private List<ItemView> ShownItems()
    {
        var list = Shop.GetComponent<ListShopView>()!;
        // Items are the active children beside the template, in sibling order, so index 1 is the
        // second item shown. An inactive child is left out, the template included when it is
        // inactive itself.
        return [.. list.itemViewTemplate!.Transform.Parent!.Children.Select(c => c.SceneObject.GetComponent<ItemView>()!).Where(i => i.SceneObject.ActiveSelf)];
    }

    /// <summary>
    /// Compares positions on the screen, not local ones, so a shift of any parent between two
    /// openings would show as well.
    /// </summary>
    private List<Vector2> ItemCorners() => [.. ShownItems().Select(i => ScreenRect((RectTransform)i.Transform).Position)];

    /// <summary>
    /// Looks at direct children only, which is why deeper targets are reached by nested calls, such
    /// as "Sheet" and then "Close". A missing name throws at once.
    /// </summary>
    private static RectTransform Child(Transform parent, string name) => (RectTransform)parent.Children.First(c => c.SceneObject.Name == name);

    private void Tap(Component component) => Tap(component.Transform);

    /// <summary>A press and release on the middle of the rectangle as it is drawn, then two frames for what it set off.</summary>
    private void Tap(Transform rect)
    {
        // Lets pending layout settle first; a rectangle measured before it moves would send the
        // tap to its old place.
        _game.Host.Step();
        _game.Host.Tap(ScreenRect((RectTransform)rect).Center);
        _game.Host.Step(2);
    }

    private void PressEscape()
    {
        _game.Host.Runtime.Keyboard.ReportKeyPress(Key.Escape);
        // The key press is only reported to the keyboard; the game reacts to it in the frames
        // stepped here.
        _game.Host.Step(2);
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite ones, and their depth is dropped. With (10, 20) and (110,
        // 60) the position is (10, 20) and the centre (60, 40). This holds for rectangles that are
        // not rotated, on a canvas whose world units are screen pixels.
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>The active objects of a canvas in the order they are drawn: each after its parent, later siblings over earlier ones.</summary>
    private static List<Transform> DrawOrder(Transform root)
    {
        var order = new List<Transform>();
        Visit(root);
        return order;

        void Visit(Transform t)
        {
            // An inactive object takes its whole subtree out of the list, as nothing below it is
            // drawn. For a root with children A and B, where A holds C, the order is root, A, C,
            // B.
            if (!t.SceneObject.ActiveSelf)
                return;
            order.Add(t);
            foreach (var child in t.Children)
                Visit(child);
        }
    }
}
