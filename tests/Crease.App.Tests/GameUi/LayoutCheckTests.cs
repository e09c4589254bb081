/*
 * Walks the screens of the scene the app builds, run in process, and gathers layout faults as
 * strings, so one run reports many and not just the first. Screens yields each screen as a name
 * with three delegates for its root, opening and closing. The tests open a screen, step the host,
 * inspect it, close it and step again before asking for the next. The root is read after opening,
 * because the ad and the share sheet reach theirs through members that may be null before then.
 * Check judges text fit and button placement, while Behind supplies the colour the contrast test
 * measures against.
 */
using System.Numerics;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Analytics;
using Crease.Game.Tests.Reliability;
using Crease.Services.Ads;

namespace Crease.App.Tests.GameUi;

/// <summary>Runs alone: it measures the labels with the game's font through the process-wide text measurer.</summary>
[CollectionDefinition(nameof(LayoutCheckCollection), DisableParallelization = true)]
public sealed class LayoutCheckCollection;

/// <summary>Every popup, card and overlay of the scene the app builds, at four window sizes, in every language, with larger text on and off: every text fits its box, every button is on screen, clear of the banner and of the other buttons.</summary>
[Collection(nameof(LayoutCheckCollection))]
public sealed class LayoutCheckTests : IDisposable
{
    /// <summary>
    /// Kept by hand: a language missing here is not laid out by the fit test.
    /// </summary>
    private static readonly Language[] _languages = [Language.English, Language.Vietnamese, Language.French, Language.German, Language.Spanish, Language.Portuguese];

    /// <summary>
    /// xUnit builds a new instance for each test case, so each window size starts from its own
    /// empty directory.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-layout-").FullName;
    private readonly FontMeasurer _measurer;

    public LayoutCheckTests()
    {
        _measurer = new FontMeasurer(Path.Combine(ProofRun.ContentDirectory(), "fonts", "Nunito-ExtraBold.ttf"));
    }

    /// <summary>
    /// Runs after the test method has returned, when its game is already disposed, so the font and
    /// the directory are no longer in use by it.
    /// </summary>
    public void Dispose()
    {
        _measurer.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1024, 600)]
    [InlineData(800, 600)]
    public void Every_screen_fits_in_every_language_with_larger_text_on_and_off(int width, int height)
    {
        // The measurer goes in before the scene is built, so labels are measured with the real
        // font from their first layout on.
        using var game = GameInProcess.Start(_directory, beforeScene: r => r.Context.Measurer = _measurer);
        game.Host.Resize(width, height);
        var presenter = (CanvasAdPresenter)game.Scene.Ads.Presenter;
        game.Scene.Ads.Manager.ShowBanner();
        // Check compares buttons with the banner strip only while the banner is visible, so
        // without this wait that comparison would be skipped without a word.
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20));
        var problems = new List<string>();

        // Two text sizes times six languages make twelve walks over the screens in one game per
        // window size.
        foreach (var larger in new[] { false, true })
        {
            game.Scene.Saved.LargerText.Value = larger;
            foreach (var language in _languages)
            {
                game.Scene.Ui.Language.SetLanguage(language);
                // Screens is an iterator: its code after a yield runs when this loop asks for the
                // next screen, by which time the one before has been closed and stepped.
                foreach (var (name, root, open, close) in Screens(game))
                {
                    open();
                    game.Host.StepSeconds(0.6); // the larger-text view picks up new labels twice a second
                    problems.AddRange(Check(game, root(), presenter).Select(p => $"{name}, {language}{(larger ? ", larger text" : "")}: {p}"));
                    close();
                    game.Host.Step();
                }
            }
        }

        // The count takes in repeats, while the list drops them and stops at 60, so the number can
        // exceed the lines shown.
        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width}x{height}:\n" + string.Join("\n", problems.Distinct().Take(60)));
    }

    [Fact]
    public void Every_text_stands_out_from_what_lies_behind_it_on_every_theme()
    {
        using var game = GameInProcess.Start(_directory, beforeScene: r => r.Context.Measurer = _measurer);
        var manager = game.Scene.ThemeManager;
        var problems = new List<string>();
        foreach (var theme in manager.themes)
        {
            manager.BuyThem(theme);
            manager.CurrentTheme = theme;
            foreach (var (name, root, open, close) in Screens(game))
            {
                open();
                game.Host.Step(2);
                foreach (var label in root().SceneObject.GetComponentsInChildren<Label>())
                {
                    // An empty or hidden label draws nothing, so its colour has no bearing on the
                    // result.
                    if (!label.IsActiveAndEnabled || label.Text.Length == 0)
                        continue;
                    // Type straight on the background takes the theme's colour for it, which the themes' own check measures.
                    var behind = Behind(label) ?? theme.TextOnBackground ?? GameComponents.ThemeManager.ThemePalette.Paper.OnBackground;
                    // A translucent text colour is first laid over what is behind it, so contrast
                    // is taken from the mixed colour the player sees.
                    var text = GameComponents.ThemeManager.ThemePalette.Over(label.Color, behind);
                    var contrast = GameComponents.ThemeManager.ThemePalette.Contrast(text, behind);
                    // Two rules apply. With no opaque image behind, the label must have exactly
                    // the theme's TextOnBackground; when the theme sets none, the label is
                    // compared with itself and passes. With an opaque image behind, the contrast
                    // must be at least 4.5.
                    if (Behind(label) is null && label.Color != (theme.TextOnBackground ?? label.Color))
                        problems.Add($"{name}, {theme.Id}: \"{label.Text}\" lies on the background in {label.Color}, not the theme's colour for it");
                    else if (Behind(label) is not null && contrast < 4.5f)
                        problems.Add($"{name}, {theme.Id}: \"{label.Text}\" ({label.Name}) has contrast {contrast:0.0} against what lies behind it");
                }
                close();
                game.Host.Step();
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(60)));
    }

    [Fact]
    public void Every_text_file_is_asked_for_by_a_screen_of_the_scene()
    {
        using var game = GameInProcess.Start(_directory, beforeScene: r => r.Context.Measurer = _measurer);
        game.Scene.Ads.Manager.ShowBanner();
        var presenter = (CanvasAdPresenter)game.Scene.Ads.Presenter;
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20));
        // Each new banner view brings the next house ad.
        var next = new object();
        // A second banner under its own key, hidden again at once, makes the presenter bring up
        // another house ad, whose texts then count as asked for.
        presenter.ShowBanner(next, AdPosition.Bottom, AdSize.AnchoredAdaptiveFullWidth(), static () => { });
        presenter.HideBanner(next);
        foreach (var (_, _, open, close) in Screens(game))
        {
            open();
            game.Host.Step(2);
            close();
            game.Host.Step();
        }

        // The difference between the names the texts hold and those asked for during the walk.
        // Ordinal order keeps the failure message the same under any culture.
        var unused = game.Scene.Ui.Texts.Names.Except(game.Scene.Ui.Texts.Asked).Order(StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0, "never shown: " + string.Join(", ", unused));
    }

    /// <summary>The colour behind a label: the images on its object and above it laid over each other, down to the first opaque one; null when none is opaque (the label lies on the background).</summary>
    private static Color? Behind(Label label)
    {
        // Filled from the label upwards, so index 0 is the layer nearest the text and the last
        // entry the one furthest behind.
        var layers = new List<Color>();
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            // A disabled image, or one with alpha of 0.01 or less, hides nothing and is passed
            // over.
            if (t.SceneObject.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0.01f)
            {
                layers.Add(image.Color);
                if (image.Color.A >= 0.99f)
                {
                    var color = layers[^1];
                    // Blends from back to front. With a half-clear panel at index 0 and an opaque
                    // card at index 1, colour starts as the card and the panel is laid over it;
                    // with a single opaque layer the loop does not run.
                    for (var i = layers.Count - 2; i >= 0; i--)
                        color = GameComponents.ThemeManager.ThemePalette.Over(layers[i], color);
                    return color;
                }
            }
        }
        return null;
    }

    /// <summary>Each screen: its name, the root to check, how to open it, how to close it.</summary>
    private static IEnumerable<(string Name, Func<Transform> Root, Action Open, Action Close)> Screens(GameInProcess game)
    {
        var ui = game.Scene.Ui;
        // These first three are already in the scene, so opening and closing them does nothing.
        yield return ("heads-up bar", () => ui.Hud, () => { }, () => { });
        yield return ("goal card", () => game.Scene.Goal.Card, () => { }, () => { });
        yield return ("help text", () => FindHelp(game), () => { }, () => { });
        // Copied to a list because the caller opens and closes popups between yields, and a change
        // to the children would upset a live enumeration.
        foreach (var child in ui.PopupRoot.Children.ToList())
        {
            if (child.SceneObject.GetComponent<Packs.Popup.Popup>() is not { } popup)
                continue;
            // The theme offer needs a theme to show, so it gets the last in the list; other popups
            // open without arguments.
            Action open = popup is GameComponents.Popups.PopupInviteUnlockTheme offer
                ? () => offer.Open(game.Scene.ThemeManager.themes[^1])
                : popup.Open;
            yield return (child.SceneObject.Name, () => child, open, popup.Close);
        }
        var ads = (CanvasAdPresenter)game.Scene.Ads.Presenter;
        foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
        {
            // The root is found from the close button up to its canvas, looked up anew at each
            // call, so it belongs to the ad then showing.
            yield return ($"house ad ({format})", () => ads.CloseButton!.GetComponentInParent<Canvas>(includeInactive: true)!.Transform, () =>
            {
                Assert.True(ads.ShowFullScreen(format, static () => { }, static () => { }));
                // Both formats wait half a second beyond RewardedSeconds, so the ad is checked and
                // closed after the rewarded time has passed.
                game.Host.StepSeconds(ads.RewardedSeconds + 0.5);
            }, () => ads.CloseButton!.OnClick.Invoke());
        }
        var share = game.Scene.Analytics.ShareSheet;
        // Closing goes through the Cancel button's own click, as a player would do it.
        yield return ("share sheet", () => share.Root!.Transform, () => { game.Scene.Analytics.Share.Share(); game.Host.Step(); }, () => share.ButtonFor(Crease.Services.Share.ShareTarget.Cancel)!.OnClick.Invoke());
    }

    /// <summary>
    /// Inactive objects are searched too, and Single throws unless exactly one help text exists.
    /// </summary>
    private static Transform FindHelp(GameInProcess game)
        => game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<GameComponents.HelpText.HelpText>(includeInactive: true).Single().Transform;

    private static List<string> Check(GameInProcess game, Transform root, CanvasAdPresenter presenter)
    {
        var problems = new List<string>();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        // Null when there is no strip or it is not visible; the banner comparison below is then
        // left out.
        var banner = presenter.BannerStrip is { } strip && presenter.BannerVisible ? ScreenRect(strip) : (Rect?)null;
        foreach (var label in root.SceneObject.GetComponentsInChildren<Label>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0)
                continue;
            if (!label.Fits)
                problems.Add($"\"{label.Text}\" ({label.Name} in {label.Transform.Parent?.SceneObject.Name}) does not fit its box");
        }
        // Rectangles are cut by their masks first, so a button scrolled out of view shrinks to
        // nothing and drops out. The area limit at 800x600 is 384,000 square pixels: a full-screen
        // dimmer (480,000) is left out, a 700x500 button (350,000) is kept.
        var buttons = root.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.IsActiveAndEnabled)
            .Select(b => (Button: b, Rect: VisibleRect((RectTransform)b.Transform)))
            .Where(b => b.Rect.Width > 0.5f && b.Rect.Height > 0.5f)
            // A dimmed screen that cancels on a tap is a button over everything; it is not one to find.
            .Where(b => b.Rect.Width * b.Rect.Height < 0.8f * screen.Width * screen.Height)
            .ToList();
        foreach (var (button, rect) in buttons)
        {
            // Half a pixel of tolerance here and in the overlaps below absorbs rounding in the
            // layout.
            if (rect.XMin < -0.5f || rect.YMin < -0.5f || rect.XMax > screen.Width + 0.5f || rect.YMax > screen.Height + 0.5f)
                problems.Add($"button {button.Name} at {Show(rect)} is off the {screen.Width}x{screen.Height} screen");
            if (banner is { } b && Overlap(rect, b) > 0.5f)
                problems.Add($"button {button.Name} at {Show(rect)} lies under the banner at {Show(b)}");
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            // Starting at i + 1 compares each pair once: four buttons give six pairs.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, ra) = buttons[i];
                var (c, rc) = buttons[j];
                // A button nested in another overlaps it by design.
                if (a.Transform.IsChildOf(c.Transform) || c.Transform.IsChildOf(a.Transform))
                    continue;
                if (Overlap(ra, rc) > 0.5f)
                    problems.Add($"buttons {a.Name} and {c.Name} overlap");
            }
        }
        return problems;
    }

    private static string Show(Rect r) => $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})";

    /// <summary>The part of the rectangle its masks let show (a scroll view's items outside the view show nothing).</summary>
    private static Rect VisibleRect(RectTransform rect)
    {
        var visible = ScreenRect(rect);
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { Enabled: true } || t is not RectTransform mask)
                continue;
            var m = ScreenRect(mask);
            var xMin = MathF.Max(visible.XMin, m.XMin);
            var yMin = MathF.Max(visible.YMin, m.YMin);
            // Clamped to xMin so the width cannot go negative. A button at 500 to 600 under a mask
            // at 0 to 400 gives xMin 500 and xMax 500: width zero, which Check filters out.
            var xMax = MathF.Max(xMin, MathF.Min(visible.XMax, m.XMax));
            var yMax = MathF.Max(yMin, MathF.Min(visible.YMax, m.YMax));
            visible = Rect.FromMinMax(new Vector2(xMin, yMin), new Vector2(xMax, yMax));
        }
        return visible;
    }

    /// <summary>
    /// The depth of the overlap, not its area: the smaller side of the shared rectangle. Boxes
    /// sharing 10 by 40 pixels give 10; boxes that only touch give 0.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
        return w > 0 && h > 0 ? MathF.Min(w, h) : 0;
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        // Corner 0 is taken as the minimum and corner 2, diagonally opposite, as the maximum. The
        // result is compared directly with the screen size in pixels.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
