/*
 * Checks the screen fade that hides a change of scene: it covers the screen, runs a callback and
 * uncovers again. Each test asks for a fade, mostly through the shared channel asset, and steps
 * the host through the animation. The effect has to be registered on the channel before a request
 * can reach it, which is why tests build the rig and step before they fade.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.SceneTransitionEffect;

namespace Crease.Game.Tests.Effects;

public sealed class SceneTransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneTransitionEffectEvent _channel = SharedAsset.Create<SceneTransitionEffectEvent>("Transition");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fade_covers_the_screen_calls_back_once_while_fully_covered_then_uncovers_and_rests()
    {
        var rig = new FadeRig(_channel);
        _host.Step();
        Assert.Same(rig.Effect, _channel.Instance);
        Assert.Equal(0, rig.Coverage);
        // One list checks two things: its length tells how often the callback ran, and its value
        // how much was covered then. A single 1 means once, under full cover.
        var coverageAtCallback = new List<float>();

        _channel.Fade(() => coverageAtCallback.Add(rig.Coverage));
        _host.Step();
        Assert.True(rig.Cover.ActiveSelf);
        _host.StepSeconds(FadeAnimation.CoverSeconds / 2);
        Assert.InRange(rig.Coverage, 0.2f, 0.8f); // eased in, not cut
        _host.StepSeconds(FadeAnimation.Length);

        Assert.Equal([1f], coverageAtCallback);
        Assert.False(rig.Cover.ActiveSelf);
    }

    [Fact]
    public void A_second_fade_before_the_screen_is_covered_replaces_the_callback()
    {
        _ = new FadeRig(_channel);
        _host.Step();
        var calls = new List<string>();

        _channel.Fade(() => calls.Add("first"));
        // Must stay shorter than the covering part of the animation; otherwise the first callback
        // would already have run and nothing would be left to replace.
        _host.StepSeconds(0.1);
        _channel.Fade(() => calls.Add("second"));
        _host.StepSeconds(FadeAnimation.Length * 2);

        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void A_fade_with_no_effect_registered_or_with_the_effect_destroyed_is_dropped_and_never_calls_back()
    {
        var calls = 0;
        // No rig exists yet, so the channel has no effect to pass this on to. The later rig must
        // not pick the request up either, since the count is still 0 at the end.
        _channel.Fade(() => calls++);

        var rig = new FadeRig(_channel);
        EngineObject.Destroy(rig.Effect.SceneObject);
        _host.Step();
        _channel.Fade(() => calls++);
        _host.StepSeconds(FadeAnimation.Length);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_cover_blocks_the_pointer_only_while_it_shows()
    {
        var rig = new FadeRig(_channel);
        _host.Step();
        var middle = new System.Numerics.Vector2(270, 480);
        Assert.False(EventSystem.Current.IsPointerOverUi(middle));

        rig.Effect.Fade(() => { });
        _host.StepSeconds(FadeAnimation.CoverSeconds);
        Assert.True(EventSystem.Current.IsPointerOverUi(middle));
        // A whole animation length on top of the covering time carries the fade past its end,
        // whatever the split between covering and uncovering.
        _host.StepSeconds(FadeAnimation.Length);
        Assert.False(EventSystem.Current.IsPointerOverUi(middle));
    }
}
