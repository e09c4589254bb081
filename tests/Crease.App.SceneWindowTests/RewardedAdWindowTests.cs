/*
 * Plays the skip card's rewarded ad twice in one game run, first closing it early and then
 * watching it to its end. Listeners on the reward button append a word to a shared event list,
 * which the script waits on and the test finally compares as one exact sequence. Checks that
 * depend on a passing moment, such as the bar's progress or the card's colours, are made inside
 * the script while the card is up. The early close must come first, since the level index is
 * expected to be still 0 after it and 1 after the full watch.
 */
using System.Collections;
using System.Numerics;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.App.Tests.Ads;

/// <summary>A rewarded house ad in the scene the app builds, in the real window: the skip card's "watch", started and closed with the real pointer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RewardedAdWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-rewarded-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void The_skip_comes_only_when_the_card_is_watched_to_its_end_and_closed_with_a_real_click()
    {
        var events = new List<string>();
        var screenshotPath = Path.Combine(AppContext.BaseDirectory, "ads-rewarded-card.png");
        // Set only by the script's last step, so -1 remains if the script does not get that far.
        var skippedTo = -1;

        var game = WindowGame.Run(_directory, Script, maxFrames: 6000);

        Assert.Empty(game.ErrorsBesideAdLoads);
        // The first three events belong to the early close and the last three to the full watch.
        // The order matters: the reward comes before the close, and a "failed" entry anywhere
        // breaks the match.
        Assert.Equal(["open", "cancel", "closed", "open", "success", "closed"], events);
        Assert.Equal(1, skippedTo);
        Assert.True(File.Exists(screenshotPath));

        IEnumerator Script(WindowGame g)
        {
            var manager = g.Scene.Ads.Manager;
            var presenter = (CanvasAdPresenter)g.Scene.Ads.Presenter;
            var popup = g.Scene.Aids.Skip.confirmPopup!;
            var reward = popup.buttonReward!;
            reward.onRewardOpen.AddListener(() => events.Add("open"));
            reward.onRewardFailedOpen.AddListener(() => events.Add("failed"));
            reward.onRewardCancel.AddListener(() => events.Add("cancel"));
            reward.onRewardSuccess.AddListener(() => events.Add("success"));
            reward.onRewardClosed.AddListener(() => events.Add("closed"));
            // Holds the saved setting itself, not its number, so each later read of Value sees the
            // current level.
            var levelIndex = g.Scene.Saved.LevelIndex;

            // The first card is closed as soon as it lets the player go: no skip.
            yield return g.Until(manager.RewardVideoReady, "the first rewarded ad loading", seconds: 30);
            yield return g.Click("Skip Button");
            yield return g.Until(() => popup.Showing, "the skip card opening");
            yield return g.Click("Watch Button");
            yield return g.Until(() => presenter.CloseButtonShown, "the first card's close button");
            g.Check(presenter.ShowingFormat == AdFormat.Rewarded, "the watch button did not bring a rewarded card");
            // Proves the coming close is an early one; with a full bar the click would not test
            // the cancel path.
            g.Check(presenter.RewardProgress < 1, "the card's bar was already full when it could first be closed");
            yield return g.Click(CloseButtonCentre(presenter));
            yield return g.Until(() => events.Count(e => e == "closed") == 1, "the first card closing");
            g.Check(presenter.ShowingFormat is null, "the card stayed after its close button was clicked");
            g.Check(levelIndex.Value == 0, "an early close skipped the level");

            // The second one is watched to its end, then closed: the skip.
            yield return g.Until(manager.RewardVideoReady, "the second rewarded ad loading", seconds: 30);
            // The skip card may still be showing after the cancelled ad, so the skip button is
            // clicked only when the card has gone.
            if (!popup.Showing)
            {
                yield return g.Click("Skip Button");
                yield return g.Until(() => popup.Showing, "the skip card opening again");
            }
            yield return g.Click("Watch Button");
            // Part-way progress lets one capture show both bar colours: filled near the left end
            // at x = 120, still empty at x = 430.
            yield return g.Until(() => presenter.RewardProgress >= 0.6f, "the second card playing");
            yield return Wait.EndOfFrame;
            File.WriteAllBytes(screenshotPath, ScreenCapture.CaptureScreenshotAsPng() ?? []);
            var shot = Screenshot.Capture();
            // Points of the 540 x 960 window, from its bottom-left: the card's blank paper, its bar filled and still to
            // fill, and the dimmed game beside the card.
            g.Check(shot.Distance((70, 200), new Color(0.98f, 0.96f, 0.91f)) <= 8, "no paper card in the middle of the window");
            g.Check(shot.Distance((120, 286), Color.FromBytes(184, 78, 40)) <= 8, "the reward bar is not filling from its left end");
            g.Check(shot.Distance((430, 286), new Color(0.91f, 0.87f, 0.79f)) <= 8, "the reward bar is full too early");
            var beside = shot.At((20, 480));
            g.Check(beside.R < 0.6f && beside.G < 0.6f && beside.B < 0.6f, "the game beside the card is not dimmed");
            // The reward arrives while the card is still up; the check below requires that the
            // card then waits for the player's click.
            yield return g.Until(() => events.Contains("success"), "the reward", seconds: 15);
            g.Check(presenter.ShowingFormat == AdFormat.Rewarded, "the card left the screen by itself at its end");
            yield return g.Click(CloseButtonCentre(presenter));
            yield return g.Until(() => events.Count(e => e == "closed") == 2, "the second card closing");
            // Waits for a playable paper as well as the new index, so a saved number without a
            // loaded level is not enough.
            yield return g.Until(() => g.PlayingPaper is not null && levelIndex.Value == 1, "the next level after the skip");
            skippedTo = levelIndex.Value;
        }
    }

    /// <summary>
    /// Works out the centre at the moment of the click from the button's current place. The
    /// presenter must already have a close button, so call it only while a card is showing.
    /// </summary>
    private static Vector2 CloseButtonCentre(CanvasAdPresenter presenter)
        => SceneQuery.Centre((RectTransform)presenter.CloseButton!.Transform);
}
