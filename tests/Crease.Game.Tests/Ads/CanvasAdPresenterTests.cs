/*
 * Runs CanvasAdPresenter on a headless host and checks its cards and banner strip through real
 * taps, laid-out rectangles and callbacks. A test starts a host (or a paper scene that brings
 * one), creates the presenter, shows an ad, then moves time on with StepSeconds, since the
 * countdowns advance only as the host steps. Taps are aimed in screen pixels, with the close
 * button's position read from its laid-out rectangle. Callbacks land in an EventRecorder or in
 * captured counters, so both their order and their absence can be asserted.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Paper;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

/// <summary>The house ads as the player meets them on screen: the cards' close button and reward, the banner strip, and the taps they keep from the game.</summary>
public sealed class CanvasAdPresenterTests
{
    /// <summary>
    /// The close delay is half the reward time, so a rewarded card has a stretch from 3 s to 6 s in
    /// which it can be closed without having earned anything.
    /// </summary>
    private static readonly AdsSettings _timing = new() { CloseButtonSeconds = 3, RewardedSeconds = 6 };

    /// <summary>The middle of a UI rectangle in screen pixels, as last laid out.</summary>
    internal static Vector2 CentreOf(RectTransform rect)
    {
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the centre: (30, 0) and
        // (570, 81) give (300, 40.5).
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2;
    }

    /// <summary>A UI rectangle's corners in screen pixels, as last laid out.</summary>
    internal static Rect ScreenRectOf(RectTransform rect)
    {
        // Corner 0 is taken as the minimum and corner 2 as the maximum, which holds for a
        // rectangle that is neither rotated nor mirrored. Corners (30, 0) and (570, 81) become x
        // 30, y 0, width 540, height 81.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>A button over the whole screen on an ordinary game canvas, counting the taps that reach the game.</summary>
    private static Func<int> GameUnderneath()
    {
        var root = RectTransform.NewObject("Game UI");
        root.SceneObject.AddComponent<CanvasScaler>();
        root.SceneObject.AddComponent<Canvas>();
        var board = RectTransform.NewObject("Board", root);
        board.Stretch();
        board.SceneObject.AddComponent<Image>();
        // The click listener and the returned function capture this same variable, so the caller
        // reads the current count at each call, not the count at set-up.
        var taps = 0;
        board.SceneObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        return () => taps;
    }

    /// <summary>Taps where the card's close button sits (whether or not it shows yet).</summary>
    private static void TapClose(HeadlessHost host, CanvasAdPresenter presenter)
    {
        // A card must have been shown before this is called, because the close button is
        // dereferenced without a check.
        var close = (RectTransform)presenter.CloseButton!.Transform;
        // Corners are those of the last layout, so the rectangle is brought up to date first;
        // otherwise the tap could go to a stale position.
        close.ForceUpdateRect();
        host.Tap(CentreOf(close));
    }

    /// <summary>
    /// For these two formats "watched" is reported when the close button arrives, not when the card
    /// is closed. The two steps bracket the 3 s delay: at 2.9 s a tap on the button's place must do
    /// nothing, and at 3.1 s the same tap closes the card.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.AppOpen)]
    public void A_full_screen_card_can_be_closed_only_once_its_close_button_shows(AdFormat format)
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(_timing);
        var seen = new EventRecorder();

        Assert.True(presenter.ShowFullScreen(format, seen.For("watched"), seen.For("closed")));
        host.StepSeconds(2.9);
        Assert.False(presenter.CloseButtonShown);
        TapClose(host, presenter);
        Assert.Equal(format, presenter.ShowingFormat);
        Assert.Empty(seen.Names);

        host.StepSeconds(0.2);
        Assert.True(presenter.CloseButtonShown);
        Assert.Equal(["watched"], seen.Names);
        TapClose(host, presenter);

        Assert.Null(presenter.ShowingFormat);
        Assert.Equal(["watched", "closed"], seen.Names);
        // Threads holds distinct ids, so this single entry proves that both callbacks ran on the
        // thread that steps the host.
        Assert.Equal([Environment.CurrentManagedThreadId], seen.Threads);
    }

    /// <summary>
    /// The sizes cover a portrait window, a landscape one, a very wide one and a very narrow one,
    /// so a card scaled by only one dimension would overflow in some row.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 600)]
    [InlineData(360, 1000)]
    public void The_card_and_its_close_button_fit_inside_any_window(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        var presenter = new CanvasAdPresenter(_timing);
        var closed = false;
        presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => closed = true);
        host.StepSeconds(3.1);

        // The close button's direct parent is taken to be the card itself; putting another object
        // between them would make this measure the wrong rectangle.
        var card = ScreenRectOf((RectTransform)presenter.CloseButton!.Transform.Parent!);
        Assert.InRange(card.XMin, 0, width);
        Assert.InRange(card.XMax, 0, width);
        Assert.InRange(card.YMin, 0, height);
        Assert.InRange(card.YMax, 0, height);
        // A tap that closes the card shows that the button can be reached within the window, which
        // the card's bounds alone do not prove.
        TapClose(host, presenter);
        Assert.True(closed);
    }

    /// <summary>
    /// All three times lie past the 3 s close delay, so closing is possible in each row and only
    /// the 6 s reward time decides: 5.9 s earns nothing, 6.1 s earns the reward.
    /// </summary>
    [Theory]
    [InlineData(3.5, new[] { "closed" })]
    [InlineData(5.9, new[] { "closed" })]
    [InlineData(6.1, new[] { "watched", "closed" })]
    public void A_rewarded_card_earns_its_reward_only_when_its_bar_is_full(double closeAfterSeconds, string[] expected)
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(_timing);
        var seen = new EventRecorder();
        presenter.ShowFullScreen(AdFormat.Rewarded, seen.For("watched"), seen.For("closed"));

        host.StepSeconds(3);
        // Three of six seconds is 0.5, and the tolerance of 0.02 allows about 0.12 s of frame
        // rounding.
        Assert.Equal(0.5f, presenter.RewardProgress, 0.02f);
        // The time in the row counts from the moment the card was shown, so the 3 s already run
        // are taken off: 5.9 leaves 2.9 to step.
        host.StepSeconds(closeAfterSeconds - 3);
        Assert.True(presenter.CloseButtonShown);
        TapClose(host, presenter);

        Assert.Equal(expected, seen.Names);
        Assert.Null(presenter.ShowingFormat);
    }

    [Fact]
    public void A_rewarded_card_stands_still_while_the_app_is_paused()
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(_timing);
        var seen = new EventRecorder();
        presenter.ShowFullScreen(AdFormat.Rewarded, seen.For("watched"), seen.For("closed"));
        host.StepSeconds(2);

        // Thirty seconds is five times the reward time, so a countdown that kept running during
        // the pause would certainly have finished.
        host.Pause();
        host.StepSeconds(30);
        host.Resume();
        // One frame after resuming catches a clock that makes up the paused time in a single jump.
        host.Step();

        Assert.Empty(seen.Names);
        Assert.Equal(2f / 6, presenter.RewardProgress, 0.02f);
        // Together with the 2 s before the pause this makes 6.1 s of running time, just past the
        // reward at 6 s.
        host.StepSeconds(4.1);
        Assert.Equal(["watched"], seen.Names);
    }

    [Fact]
    public void A_running_card_allocates_nothing_per_frame_between_its_countdown_steps()
    {
        using var host = new HeadlessHost();
        // A reward time of 60 s keeps the bar moving throughout the measurement, so the frames
        // measured are those of a running card and not of a finished one.
        var presenter = new CanvasAdPresenter(new AdsSettings { CloseButtonSeconds = 3, RewardedSeconds = 60 });
        presenter.ShowFullScreen(AdFormat.Rewarded, () => { }, () => { });
        host.StepSeconds(3.1); // past the close button's arrival, every path warmed

        // This counter covers the calling thread alone, so work on other threads does not disturb
        // the result. The 40 frames must not reach a change of the countdown number, as new label
        // text would allocate; keep that in mind when altering the frame count or the warm-up
        // time.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero allocation would also be seen on a card that stood still. A value above 0.05 means
        // more than 3 of the 60 seconds have been counted.
        Assert.True(presenter.RewardProgress > 0.05f);
    }

    [Fact]
    public void A_card_keeps_every_tap_from_the_game_until_it_is_closed()
    {
        using var host = new HeadlessHost();
        var gameTaps = GameUnderneath();
        var presenter = new CanvasAdPresenter(_timing);
        // The points lie near two opposite corners, in the middle and by the left edge, so a card
        // that blocks taps only over its visible panel would let some through.
        Vector2[] points = [new(5, 5), new(270, 480), new(535, 955), new(20, 900)];

        presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => { });
        host.Step();
        foreach (var point in points)
        {
            host.Tap(point);
            Assert.True(EventSystem.Current.IsPointerOverUi(point));
        }
        Assert.Equal(0, gameTaps());

        host.StepSeconds(3);
        TapClose(host, presenter);
        host.Tap(new Vector2(270, 480));
        // Exactly one tap means the tap that closed the card was kept from the board too, and that
        // the point blocked earlier now gets through.
        Assert.Equal(1, gameTaps());
    }

    /// <summary>
    /// The same tap is made under the card and after it closes. The second half matters: it proves
    /// that the tap really hits a fold line, so the zero before it is due to the card and not to a
    /// miss.
    /// </summary>
    [Fact]
    public void The_paper_does_not_fold_under_a_card_and_folds_again_once_it_is_closed()
    {
        using var scene = PaperScene.Start(TestLevel.TwoLines());
        var presenter = new CanvasAdPresenter(_timing);
        presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => { });

        scene.TapAndSettle(0.8f, 0);
        Assert.Equal(0, scene.FoldsStarted);

        scene.Host.StepSeconds(3);
        TapClose(scene.Host, presenter);
        scene.TapAndSettle(0.8f, 0);
        Assert.Equal([0], scene.Paper.FoldedLines);
    }

    [Fact]
    public void A_second_card_is_refused_while_one_shows_and_the_next_one_brings_the_next_feature()
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(new AdsSettings { CloseButtonSeconds = 0, RewardedSeconds = 6 });
        // The callbacks add different amounts so the total tells who ran: the first card adds 1,
        // the refused request would add 10. The expected 1 also shows that the third card is still
        // open.
        var closed = 0;

        Assert.True(presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => closed++));
        var first = presenter.ShowingHeadline;
        Assert.False(presenter.ShowFullScreen(AdFormat.Rewarded, () => { }, () => closed += 10));
        host.Step();
        TapClose(host, presenter);
        Assert.True(presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => closed++));

        Assert.Equal(1, closed);
        Assert.Equal(AdFormat.Interstitial, presenter.ShowingFormat);
        Assert.Equal(HouseAd.Catalog[0].Headline, first);
        // The refused request must not use up a catalog entry; had it done so, this card would
        // have moved past entry 1.
        Assert.Equal(HouseAd.Catalog[1].Headline, presenter.ShowingHeadline);
    }

    [Fact]
    public void An_ad_with_nothing_to_say_here_is_passed_over_by_cards_and_strip_alike()
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(new AdsSettings { CloseButtonSeconds = 0, RewardedSeconds = 6 });
        var remindersWanted = false;
        // The predicate captures the local variable, so setting it to true later changes the
        // filter without assigning Shows again. The expected headlines rely on entry 1 being the
        // Reminders ad.
        presenter.Shows = ad => ad.Art != HouseAdArt.Reminders || remindersWanted;
        var headlines = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => { }));
            headlines.Add(presenter.ShowingHeadline);
            host.Step();
            TapClose(host, presenter);
        }
        var owner = new object();
        presenter.ShowBanner(owner, AdPosition.Bottom, new AdSize(540, 81), () => { });
        // A second call from another owner gives the strip a chance to move on to the next ad,
        // which must be passed over here just as it is for cards.
        presenter.ShowBanner(new object(), AdPosition.Bottom, new AdSize(540, 81), () => { });

        Assert.All(headlines, h => Assert.Equal(HouseAd.Catalog[0].Headline, h));
        Assert.Equal(HouseAd.Catalog[0].Headline, presenter.BannerHeadline);

        remindersWanted = true;
        Assert.True(presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => { }));
        Assert.Equal(HouseAd.Catalog[1].Headline, presenter.ShowingHeadline);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_cards_and_the_strip_say_every_word_in_the_game_language(AdFormat format)
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(_timing);
        var german = new Dictionary<string, string>
        {
            ["ad-badge"] = "Anzeige",
            ["ad-open"] = "Öffnen",
            ["ad-close-in"] = "Schließen in {0} s",
            ["ad-tap-to-close"] = "Tippe auf ×, um weiterzufalten",
            ["ad-keep-watching"] = "Weiterschauen für die Belohnung: {0} s",
            ["ad-reward-earned"] = "Belohnung erhalten! Tippe auf ×",
        };
        // Building the names from the catalog gives new house ads their German texts here without
        // editing the test.
        foreach (var ad in HouseAd.Catalog)
        {
            german[$"house-ad-{ad.Name}-headline"] = "Überschrift " + ad.Name;
            german[$"house-ad-{ad.Name}-body"] = "Text " + ad.Name;
            german[$"house-ad-{ad.Name}-line"] = "Zeile " + ad.Name;
        }
        // Names missing from the dictionary come back as null, so a text asked for under an
        // unlisted name cannot match a German entry and is caught below.
        presenter.Texts.Lookup = name => german.GetValueOrDefault(name);

        presenter.ShowFullScreen(format, () => { }, () => { });
        presenter.ShowBanner(new object(), AdPosition.Bottom, AdSize.AnchoredAdaptiveFullWidth(), () => { });
        var shown = new HashSet<string>();
        // Eight samples a second apart run past the close button at 3 s and the reward at 6 s, so
        // texts that appear only in a later phase are collected as well.
        for (var second = 0; second < 8; second++)
        {
            host.StepSeconds(1);
            // Inactive objects are included in the search for the canvas because the close button
            // does not show during the first seconds. The × sign is left out as it is not a word.
            foreach (var root in new[] { presenter.CloseButton!.GetComponentInParent<Canvas>(includeInactive: true)!.Transform, presenter.BannerStrip! })
                shown.UnionWith(root.SceneObject.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0 && l.Text != "×").Select(l => l.Text));
        }

        // Cutting the number part turns a template into a prefix: "Schließen in {0} s" becomes
        // "Schließen in", which a shown "Schließen in 2 s" starts with.
        var words = german.Values.Select(v => v.Replace(" {0} s", "", StringComparison.Ordinal)).ToList();
        Assert.All(shown, text => Assert.Contains(words, w => text.StartsWith(w, StringComparison.Ordinal)));
        // Assert.All passes on an empty set, so these two checks make sure that labels were in
        // fact collected.
        Assert.Contains("Anzeige", shown);
        Assert.Contains("Öffnen", shown);
    }

    [Fact]
    public void A_card_taken_away_with_the_scene_still_reports_that_it_closed()
    {
        using var host = new HeadlessHost();
        var presenter = new CanvasAdPresenter(_timing);
        var seen = new EventRecorder();
        presenter.ShowFullScreen(AdFormat.Rewarded, seen.For("watched"), seen.For("closed"));
        host.StepSeconds(1);

        // DestroyImmediate takes effect within the call, so the close must be reported without
        // another frame. At 1 s of 6 no reward is due.
        EngineObject.DestroyImmediate(presenter.CloseButton!.GetComponentInParent<Canvas>(includeInactive: true)!.SceneObject);

        Assert.Equal(["closed"], seen.Names);
        // A new card is accepted only if the presenter has dropped its showing state along with
        // the destroyed canvas.
        Assert.True(presenter.ShowFullScreen(AdFormat.Interstitial, () => { }, () => { }));
    }

    /// <summary>
    /// Positions count from the bottom left: a 77 pixel strip at the top of a 720 pixel window
    /// starts at y 643, and a 500 pixel strip at the right of 1280 starts at x 780.
    /// </summary>
    [Theory]
    [InlineData(540, 960, AdPosition.Bottom, 0, 0, 540, 81)]
    [InlineData(1280, 720, AdPosition.Top, 0, 643, 1280, 77)]
    [InlineData(1280, 720, AdPosition.BottomRight, 780, 0, 500, 75)]
    public void The_banner_strip_is_exactly_as_big_as_its_size_at_its_anchor(int width, int height, AdPosition position, float x, float y, float stripWidth, float stripHeight)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        var presenter = new CanvasAdPresenter(_timing);
        var size = position == AdPosition.BottomRight
            ? new AdSize(500, 75)
            : AdSize.AnchoredAdaptive(width > height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait, width);

        presenter.ShowBanner(new object(), position, size, () => { });
        host.Step();

        Assert.True(presenter.BannerVisible);
        Assert.Equal(new Rect(x, y, stripWidth, stripHeight), ScreenRectOf(presenter.BannerStrip!));
    }

    [Fact]
    public void The_banner_takes_its_own_taps_follows_the_window_and_is_hidden_only_by_its_owner()
    {
        using var host = new HeadlessHost();
        var gameTaps = GameUnderneath();
        var presenter = new CanvasAdPresenter(_timing);
        var owner = new object();
        var clicks = 0;
        presenter.ShowBanner(owner, AdPosition.Bottom, new AdSize(540, 81), () => clicks++);
        host.Step();

        // The strip covers y 0 to 81, so the tap at 40 belongs to the banner and the one at 120 to
        // the game above it.
        host.Tap(new Vector2(100, 40));
        host.Tap(new Vector2(100, 120));
        Assert.Equal((1, 1), (clicks, gameTaps()));

        host.Resize(600, 960);
        host.Step();
        // The strip keeps its 540 pixels and is centred again in the wider window: (600 - 540) / 2
        // = 30.
        Assert.Equal(new Rect(30, 0, 540, 81), ScreenRectOf(presenter.BannerStrip!));

        // A fresh object is not the owner that showed the strip, so this request must be ignored.
        presenter.HideBanner(new object());
        Assert.True(presenter.BannerVisible);
        presenter.HideBanner(owner);
        Assert.False(presenter.BannerVisible);
        host.Tap(new Vector2(100, 40));
        // The hidden strip no longer takes the tap, so the same point now raises the game's count
        // from 1 to 2 while the clicks stay at 1.
        Assert.Equal((1, 2), (clicks, gameTaps()));
    }
}
