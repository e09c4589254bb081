/*
 * Tests that coming back to the app raises the ad event once more taps than requestClickCount have
 * been made, after a short delay. Taps and LeaveAndComeBack drive the host, and the listener
 * records the game time of each raise.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;

namespace Crease.Game.Tests.AutoShowAdsWhenAppFocusTests;

using GameComponents.AutoShowAdsWhenAppFocus;

public sealed class AutoShowAdsWhenAppFocusTests
{
    [Fact]
    public void A_resume_raises_the_event_after_more_taps_than_asked_for_and_starts_counting_again()
    {
        using var host = new HeadlessHost();
        var raisedAt = new List<double>();
        new SceneObject("Resume Ads").AddComponent<AutoShowAdsWhenAppFocus>(a =>
        {
            a.requestClickCount = 3;
            a.actionShowAds.AddListener(() => raisedAt.Add(Time.GameTime));
        });
        host.Step();
        void Taps(int count)
        {
            for (var i = 0; i < count; i++)
                host.Tap(new Vector2(100, 100));
        }
        void LeaveAndComeBack()
        {
            host.Pause();
            host.Step(10);
            host.Resume();
        }

        Taps(3);
        LeaveAndComeBack();
        host.StepSeconds(1);
        Assert.Empty(raisedAt);

        // The three earlier taps still count, so this one makes four and exceeds the limit of 3.
        Taps(1);
        LeaveAndComeBack();
        var resumedAt = Time.GameTime;
        // The delay is about 0.4 seconds: nothing at 0.35, raised by 0.45.
        host.StepSeconds(0.35);
        Assert.Empty(raisedAt);
        host.StepSeconds(0.1);
        Assert.Single(raisedAt);
        Assert.InRange(raisedAt[0] - resumedAt, 0.4 - 0.001, 0.42);

        Taps(3);
        LeaveAndComeBack();
        host.StepSeconds(1);
        // Three new taps are not enough, which shows the count restarted after the raise.
        Assert.Single(raisedAt);
    }
}
