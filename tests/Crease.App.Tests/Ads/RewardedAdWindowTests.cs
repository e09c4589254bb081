/*
 * Plays a rewarded ad twice in a real window and checks that closing the first card early gives no
 * reward while watching the second to its end does. The setup callback builds the network, the
 * manager and a small game screen; the Script coroutine then waits on the ad's state and clicks
 * through the desktop's pointer. The button's callbacks append to a shared event list, whose exact
 * order is the main result. Conditions checked during the run are gathered as texts and asserted
 * once the window run is over.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Crease.App.Tests.GameWindow;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.App.Tests.Ads;

using Packs.AdsManager;

/// <summary>A rewarded house ad in the real window, started and closed with the real pointer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RewardedAdWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Where the reward button sits on the game's canvas (540 x 960, so one unit is one pixel).</summary>
    private static readonly Vector2 _rewardButtonCentre = new(Width / 2f, 200);

    /// <summary>
    /// The close button comes after 1 second and the reward after 2.5, which leaves 1.5 seconds in
    /// which a card can be closed without earning it.
    /// </summary>
    private static readonly AdsSettings _settings = new()
    {
        FillRate = 1,
        FailureRate = 0,
        LoadSeconds = 0.3,
        InitializeSeconds = 0.1,
        CloseButtonSeconds = 1,
        RewardedSeconds = 2.5,
        BannerPosition = AdPosition.Bottom,
    };

    [WindowFact]
    public void The_reward_comes_only_when_the_card_is_watched_to_its_end_and_closed_with_a_real_click()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        var events = new List<string>();
        // Failures noted inside the coroutine, asserted empty after the run so that one failed
        // check does not stop the script.
        var checks = new List<string>();
        var screenshotPath = Path.Combine(AppContext.BaseDirectory, "ads-rewarded-card.png");
        CanvasAdPresenter presenter = null!;
        AdsManager manager = null!;
        // Stays null if the run fails before the setup reaches it, hence the null-conditional
        // Dispose in the finally block.
        SimulatedAdNetwork? network = null;
        // Script updates this before each wait, so a run that stops halfway can say which step it
        // was stuck on.
        var stage = "starting";

        try
        {
            (Crease.Engine.Raylib.RaylibHost, IReadOnlyList<string>) run;
            try
            {
                // Script uses the presenter and manager that this setup callback assigns, so the
                // setup has to run before the coroutine's first step. The frame limit bounds a run
                // whose waits are never met.
                run = WindowRun.Run(Width, Height, _ => Script(), () =>
            {
                var bold = Path.Combine(TestContent.Fonts, "Nunito-ExtraBold.ttf");
                Label.DefaultFont = new Font(bold, 64);
                presenter = new CanvasAdPresenter(_settings);
                network = new SimulatedAdNetwork(_settings, presenter);
                manager = Packs.AdsManager.AdsManager.ForNetwork(network);
                BuildGameScreen(manager, events);
                manager.Init();
                manager.ShowBanner();
            }, maxFrames: 4000);
            }
            catch (Xunit.Sdk.XunitException ex)
            {
                throw new InvalidOperationException($"The window run stopped at '{stage}' after [{string.Join(", ", events)}].", ex);
            }
            var errors = run.Item2;

            Assert.Empty(checks);
            Assert.Empty(errors);
            // The first three events belong to the card closed early, the last three to the one
            // watched through. "failed" must not appear, and the reward comes before the close.
            Assert.Equal(["open", "cancel", "closed", "open", "success", "closed"], events);
            Assert.True(File.Exists(screenshotPath));
        }
        finally
        {
            network?.Dispose();
        }

        IEnumerator Script()
        {
            stage = "waiting for the first rewarded ad and the banner";
            // Both ads must be ready: a click before the rewarded one has loaded could not open a
            // card.
            yield return Wait.Until(() => manager.RewardVideoReady() && presenter.BannerVisible);
            stage = "clicking the reward button";
            var window = DesktopTools.FindWindow(Environment.ProcessId);

            // The first card is closed as soon as it lets the player go: no reward.
            yield return Click(window, _rewardButtonCentre);
            stage = "waiting for the first card's close button";
            yield return Wait.Until(() => presenter.CloseButtonShown);
            Check(presenter.ShowingFormat == AdFormat.Rewarded, "the reward button did not bring a rewarded card");
            // Makes sure the close below really is an early one; with a full bar it would not test
            // the cancelled case.
            Check(presenter.RewardProgress < 1, "the card's bar was already full when it could first be closed");
            yield return Click(window, CloseButtonCentre());
            stage = "closing the first card early";
            yield return Wait.Until(() => events.Count(e => e == "closed") == 1);
            Check(presenter.ShowingFormat is null, "the card stayed after its close button was clicked");

            // The second one is watched to its end, then closed: the reward.
            stage = "waiting for the second rewarded ad";
            // The first ad is used up, so the button can only work again once another has loaded.
            yield return Wait.Until(manager.RewardVideoReady);
            stage = "watching the second card";
            yield return Click(window, _rewardButtonCentre);
            // At 0.6 the bar has both a filled and an empty part to sample, with time left to
            // capture before the ad ends.
            yield return Wait.Until(() => presenter.RewardProgress >= 0.6f);
            // The capture is taken at the end of the frame, when everything in it has been drawn.
            yield return Wait.EndOfFrame;
            File.WriteAllBytes(screenshotPath, ScreenCapture.CaptureScreenshotAsPng() ?? []);
            var shot = Screenshot.Capture();
            // Points of the 540 x 960 window, from its bottom-left: the card's blank paper, its bar filled and still to
            // fill, and the dimmed game beside the card.
            Check(shot.Distance((70, 200), new Color(0.98f, 0.96f, 0.91f)) <= 8, "no paper card in the middle of the window");
            Check(shot.Distance((120, 286), new Color(0.89f, 0.52f, 0.36f)) <= 8, "the reward bar is not filling from its left end");
            Check(shot.Distance((430, 286), new Color(0.91f, 0.87f, 0.79f)) <= 8, "the reward bar is full too early");
            var beside = shot.At((20, 480));
            Check(beside.R < 0.6f && beside.G < 0.6f && beside.B < 0.6f, "the game beside the card is not dimmed");
            // The reward is granted while the card is still up; closing it is a separate step that
            // the player takes.
            yield return Wait.Until(() => events.Contains("success"));
            Check(presenter.ShowingFormat == AdFormat.Rewarded, "the card left the screen by itself at its end");
            stage = "closing the second card";
            yield return Click(window, CloseButtonCentre());
            yield return Wait.Until(() => events.Count(e => e == "closed") == 2);
        }

        void Check(bool condition, string failure)
        {
            if (!condition)
                checks.Add(failure);
        }

        Vector2 CloseButtonCentre()
        {
            // The button has only just come out: lay it out now rather than at the end of the frame.
            var close = (RectTransform)presenter.CloseButton!.Transform;
            close.ForceUpdateRect();
            Span<Vector3> corners = stackalloc Vector3[4];
            close.GetWorldCorners(corners);
            // The midpoint of two opposite corners is the centre, in the bottom-left coordinates
            // that Click expects.
            return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2;
        }
    }

    /// <summary>The game's canvas with one button that offers a reward for watching an ad.</summary>
    private static void BuildGameScreen(AdsManager manager, List<string> events)
    {
        var root = RectTransform.NewObject("Game UI");
        root.SceneObject.AddComponent<CanvasScaler>();
        root.SceneObject.AddComponent<Canvas>();
        var rect = RectTransform.NewObject("Watch For A Theme", root);
        // Anchoring to the bottom-left corner makes the position count from there, so
        // _rewardButtonCentre, (270, 200), serves both to place the button and to click it.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = _rewardButtonCentre;
        rect.SizeDelta = new Vector2(360, 80);
        var image = rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.89f, 0.52f, 0.36f);
            // Half the button's height of 80, which rounds its ends completely.
            i.CornerRadius = 40;
        });
        var caption = RectTransform.NewObject("Caption", rect);
        caption.Stretch();
        caption.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = "Watch an ad for a theme";
            l.FontSize = 28;
            l.Color = Color.White;
        });
        // Each callback adds one word to the event list, the same words that Script counts and the
        // test compares at the end.
        var reward = rect.SceneObject.AddComponent<global::AdsManager.ButtonReward>(b =>
        {
            b.adsManager = manager;
            b.onRewardOpen.AddListener(() => events.Add("open"));
            b.onRewardFailedOpen.AddListener(() => events.Add("failed"));
            b.onRewardCancel.AddListener(() => events.Add("cancel"));
            b.onRewardSuccess.AddListener(() => events.Add("success"));
            b.onRewardClosed.AddListener(() => events.Add("closed"));
        });
        rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image).OnClick.Bind(reward, static r => r.ShowReward());
    }

    /// <summary>Clicks a screen point (origin bottom-left) with the real pointer, from another thread so that frames go on meanwhile.</summary>
    private static IEnumerator Click(string window, Vector2 screenPoint)
    {
        var x = (int)MathF.Round(screenPoint.X);
        // The desktop tool counts y from the top, so a point 200 above the bottom becomes 960 -
        // 200 = 760.
        var y = Height - (int)MathF.Round(screenPoint.Y);
        var click = Task.Run(() => DesktopTools.Click(window, x, y));
        // A faulted task counts as completed too, so a failed click ends this wait and is reported
        // just below.
        yield return Wait.Until(() => click.IsCompleted);
        if (click.IsFaulted)
            throw new InvalidOperationException($"Clicking at ({x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)}) failed.", click.Exception);
        // Two more frames give the engine time to take in the click before the script goes on.
        yield return null;
        yield return null;
    }
}
