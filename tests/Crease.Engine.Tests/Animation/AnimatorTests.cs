/*
 * Drives Animator through a headless host in steps of 0.1 s and checks triggers, state changes,
 * animation events and the properties that curves set. The tests build their clips and controllers
 * in code, put the animator on a root object and step the host. The step that enters a state
 * leaves it at time 0, so a clip reaches 0.5 s on the sixth step after its trigger. Receiver
 * components beside the animator record the event calls, which gives the tests their counts and
 * order.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Triggers are set both by this id and by the plain name, so the tests cover the two forms
    /// together.
    /// </summary>
    private static readonly int _fadeId = Animator.StringToHash("Fade");
    private readonly HeadlessHost _host = new(new HeadlessOptions { Step = 0.1 });

    public void Dispose() => _host.Dispose();

    /// <summary>Idle, then on "Fade" a one-second clip that covers (alpha up), calls back at 0.5 s, uncovers, and returns to Idle.</summary>
    private static (Animator Animator, FadeReceiver Receiver, Image Cover) BuildFade()
    {
        var cover = new AnimationClip { Name = "Cover" };
        // Keys without slopes are flat, so alpha eases between them. At 0.4 s, 0.8 of the way to
        // the key at 0.5, it is 3 * 0.64 - 2 * 0.512 = 0.896.
        var alpha = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        cover.SetCurve("Overlay", AnimatedProperty.ColorA, alpha)
            .SetCurve("Overlay", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.99f, 1), new Keyframe(1, 0)))
            .AddEvent(0.5f, "TriggerCallbackWhenHide");
        // The transition names no source state, so the trigger also works while Fade is playing;
        // the restart test depends on that.
        var controller = SharedAsset.Create<AnimatorController>("Fade controller", c => c
            .AddState("Idle", null)
            .AddState("Fade", cover, next: "Idle")
            .AddTransition("Fade", "Fade"));

        // Curve paths start below the animator's object, so "Overlay" names a direct child of this
        // root. The receiver sits on the root too, where the event finds it and where it can get
        // the animator.
        var root = new SceneObject("Transition", new RectTransform());
        var overlay = RectTransform.NewObject("Overlay", root.Transform);
        var image = overlay.SceneObject.AddComponent<Image>(i => i.Color = Color.Black.WithAlpha(0));
        // Starts hidden, so it can become active only through the clip's Active curve.
        overlay.SceneObject.SetActive(false);
        var receiver = root.AddComponent<FadeReceiver>();
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (animator, receiver, image);
    }

    [Fact]
    public void An_animation_event_fires_once_at_its_time_and_the_clip_then_goes_on_to_the_next_state()
    {
        var (animator, receiver, cover) = BuildFade();
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger(_fadeId);
        _host.Step(); // entered at time 0
        Assert.Equal("Fade", animator.CurrentStateName);
        Assert.True(cover.SceneObject.ActiveSelf);
        // The entering step took no clip time, so these four reach 0.4 s, just short of the event.
        _host.Step(4); // 0.4 s
        Assert.Empty(receiver.Calls);
        Assert.Equal(0.896f, cover.Color.A, 3); // flat keys ease in and out
        _host.Step(); // 0.5 s: fully covered
        // Rounded because the time is a sum of 0.1 s steps and need not be exactly 0.5.
        Assert.Equal([0.5f], receiver.Calls.Select(c => MathF.Round(c, 3)));
        Assert.Equal(1f, cover.Color.A, 3);
        _host.Step(4);
        Assert.Single(receiver.Calls);
        _host.Step(); // 1.0 s: the clip ends, the overlay is hidden and the animator is idle again
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(cover.SceneObject.ActiveSelf);
        _host.Step(20);
        Assert.Single(receiver.Calls);

        animator.SetTrigger(_fadeId);
        // One step to enter and five to reach 0.5 s, where the event fires for the second time.
        _host.Step(6);
        Assert.Equal(2, receiver.Calls.Count);
    }

    [Fact]
    public void A_trigger_set_again_before_the_event_restarts_the_clip_so_the_event_fires_once()
    {
        var (animator, receiver, _) = BuildFade();
        _host.Step();
        animator.SetTrigger("Fade");
        // Leaves the clip at 0.2 s, before the event.
        _host.Step(3);
        animator.SetTrigger("Fade");
        Assert.True(animator.IsTriggerSet(_fadeId));
        // Uses the trigger up and puts the clip back to time 0.
        _host.Step();
        Assert.False(animator.IsTriggerSet(_fadeId));
        Assert.Equal(0, animator.StateTime, 3);

        // Runs the restarted clip to 1.0 s, past its event at 0.5. Had the first pass gone on
        // beside it, there would be two calls.
        _host.Step(10);

        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void A_frame_longer_than_the_gap_between_events_calls_each_in_time_order()
    {
        var clip = new AnimationClip { Name = "Burst", Loop = true };
        // Added out of time order on purpose, so the expected order has to come from the event
        // times.
        clip.AddEvent(0.3f, "Note", stringParameter: "b").AddEvent(0.1f, "Note", stringParameter: "a").AddEvent(0.6f, "Note", stringParameter: "c");
        // The clip has no curves, so its length is given by hand; it decides where the loop wraps.
        clip.Length = 1;
        var controller = SharedAsset.Create<AnimatorController>("Loop", c => c.AddState("Play", clip));
        var obj = new SceneObject("Looper");
        var notes = obj.AddComponent<NoteReceiver>();
        obj.AddComponent<Animator>(a => a.Controller = controller);
        _host.Step(); // time 0

        // Goes from 0 to 0.5 s and so passes 0.1 and 0.3 but not 0.6.
        _host.Runtime.RunFrame(0.5);
        Assert.Equal(["a", "b"], notes.Notes);
        // 0.5 + 0.7 = 1.2 s, which wraps to 0.2: c at 0.6 is passed before the wrap and a at 0.1
        // after it, while b at 0.3 is not reached again.
        _host.Runtime.RunFrame(0.7); // past the end: c, then around again to a
        Assert.Equal(["a", "b", "c", "a"], notes.Notes);
    }

    [Fact]
    public void Curves_drive_scale_rotation_and_anchored_position_of_children_by_path()
    {
        var clip = new AnimationClip { Name = "Win" };
        clip.SetCurve("Card/Icon", AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 1, 2))
            .SetCurve("Card/Icon", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 2))
            .SetCurve("Card/Icon", AnimatedProperty.RotationZ, AnimationCurve.Linear(0, 0, 1, 90))
            .SetCurve("Card", AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 100))
            .SetCurve("Paper", AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 1, -3));
        // With Idle as its source, the transition does not apply in Win, unlike the one in the
        // fade controller.
        var controller = SharedAsset.Create<AnimatorController>("Win controller", c => c
            .AddState("Idle", null).AddState("Win", clip).AddTransition("Win", "Win", from: "Idle"));
        var root = new SceneObject("Level", new RectTransform());
        var card = RectTransform.NewObject("Card", root.Transform);
        var icon = RectTransform.NewObject("Icon", card);
        // A plain object without a RectTransform: the same position curves move its local
        // position, while on Card they move the anchored position.
        var paper = new SceneObject("Paper");
        paper.Transform.SetParent(root.Transform);
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        _host.Step();

        animator.SetTrigger("Win");
        _host.Step(6); // 0.5 s into the clip

        // Halfway through the linear curves: scale 1.5, rotation 45, Y 50 and X -1.5. No curve
        // drives Z, so its scale stays 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), icon.LocalScale);
        Assert.Equal(45, icon.LocalEulerAngles.Z, 3);
        Assert.Equal(50, card.AnchoredPosition.Y, 3);
        Assert.Equal(-1.5f, paper.Transform.LocalPosition.X, 3);

        _host.Step(20); // held at the end; a second trigger has no transition from Win
        animator.SetTrigger("Win");
        _host.Step();
        Assert.Equal(new Vector3(2, 2, 1), icon.LocalScale);
        Assert.Equal("Win", animator.CurrentStateName);
    }

    private sealed class FadeReceiver : Component
    {
        /// <summary>
        /// Holds the animator's state time at the moment of each call, so a test can check when the
        /// event fired as well as how often.
        /// </summary>
        public List<float> Calls { get; } = [];

        // Private, as the game's receivers are: the event finds it by name.
        private void TriggerCallbackWhenHide() => Calls.Add(GetComponent<Animator>()!.StateTime);
    }

    private sealed class NoteReceiver : Component
    {
        public List<string> Notes { get; } = [];

        /// <summary>
        /// Receives the event's string parameter as its argument.
        /// </summary>
        public void Note(string text) => Notes.Add(text);
    }
}
