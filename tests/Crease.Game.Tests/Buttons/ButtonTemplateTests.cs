/*
 * Tests buttons whose reactions are a list of shared element assets: a sound, a scale animation
 * and a recorder defined at the end. ButtonTemplateHelper passes pointer down, up and click to its
 * elements, and the tests drive it by pressing and releasing at screen positions. The scale
 * element multiplies a remembered rest scale by its curve, frame by frame. Since elements are
 * shared assets, that rest scale is shared between buttons too, which one test pins down.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.Popup.ButtonTemplateHelper;

namespace Crease.Game.Tests.Buttons;

public sealed class ButtonTemplateTests : IDisposable
{
    /// <summary>
    /// The two positions lie apart, so a press on one button does not reach the other.
    /// </summary>
    private static readonly Vector2 _aAt = new(150, 480);
    private static readonly Vector2 _bAt = new(390, 480);
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    // Keys at 0, 0.1 and 0.2 s; the last value is not 1, so "ran to the end" differs from "reset".
    private static ScaleAnimButtonTemplate Scale(bool reset) => SharedAsset.Create<ScaleAnimButtonTemplate>("Scale", s =>
    {
        s.curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.1f, 1.3f), new Keyframe(0.2f, 0.8f));
        s.resetWhenPointerUp = reset;
    });

    private ButtonTemplateHelper Button(string name, Vector2 at, params ButtonTemplateElement[] elements)
        => UiScene.Button(_canvas, name, at).SceneObject.AddComponent<ButtonTemplateHelper>(h => h.elements = elements);

    private static float ScaleOf(ButtonTemplateHelper button) => button.Transform.LocalScale.X;

    [Fact]
    public void A_press_plays_the_sound_and_starts_the_zoom_on_its_own_frame_and_elements_run_in_list_order()
    {
        var calls = new List<string>();
        var sound = SharedAsset.Create<PlaySoundButtonTemplate>("Click");
        sound.playSoundEvent.AddListener(() => calls.Add("sound"));
        var first = SharedAsset.Create<RecordingElement>("First", e => e.calls = calls);
        var last = SharedAsset.Create<RecordingElement>("Last", e => e.calls = calls);
        var button = Button("A", _aAt, first, sound, Scale(reset: false), last);
        // A rest scale other than 1 shows that the curve multiplies the scale and does not replace
        // it.
        button.Transform.LocalScale = new Vector3(2);

        _host.Press(_aAt);
        _host.Step();
        Assert.Equal(["First down", "sound", "Last down"], calls);
        Assert.Equal(2f, ScaleOf(button)); // curve(0) = 1, applied at once
        _host.Step(3);
        Assert.True(ScaleOf(button) > 2f);

        _host.Release();
        _host.Step();
        // Both elements get the release before either gets the click, and the sound plays on the
        // press alone.
        Assert.Equal(["First down", "sound", "Last down", "First up", "Last up", "First click", "Last click"], calls);
    }

    [Fact]
    public void The_zoom_lasts_as_long_as_the_curve_and_ends_exactly_at_its_last_value()
    {
        var button = Button("A", _aAt, Scale(reset: false));
        var seen = new List<float>();

        // The release comes long before the curve ends, so without reset the zoom has to carry on
        // by itself.
        _host.Tap(_aAt);
        for (var i = 0; i < 20; i++)
        {
            seen.Add(ScaleOf(button));
            _host.Step();
        }

        Assert.Contains(seen, s => s > 1.25f); // passed the middle key
        // FindIndex gives -1 if the last value is never reached, and the range check below rejects
        // that.
        var settled = seen.FindIndex(s => s == 0.8f);
        Assert.InRange(settled, 9, 12); // 0.2 s at 60 frames a second, counted from the press frame
        Assert.All(seen.Skip(settled), s => Assert.Equal(0.8f, s));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.8f)]
    public void Releasing_early_restores_the_rest_scale_at_once_only_when_reset_is_set(bool reset, float final)
    {
        var button = Button("A", _aAt, Scale(reset));

        _host.Press(_aAt);
        // Four frames are about 0.07 of the curve's 0.2 seconds, so the release falls in the
        // middle of the zoom.
        _host.Step(4);
        Assert.NotEqual(1f, ScaleOf(button));
        _host.Release();
        _host.Step();
        if (reset)
            Assert.Equal(1f, ScaleOf(button));
        // Waiting past the curve's full length shows that a reset zoom stays stopped, and that one
        // without reset runs on to 0.8.
        _host.StepSeconds(0.3);

        Assert.Equal(final, ScaleOf(button));
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_sounds_nor_zooms_but_its_release_still_restores_the_rest_scale()
    {
        var sounds = 0;
        var sound = SharedAsset.Create<PlaySoundButtonTemplate>("Click");
        sound.playSoundEvent.AddListener(() => sounds++);
        var button = Button("A", _aAt, sound, Scale(reset: true));

        _host.Press(_aAt);
        _host.Step(4);
        button.Interactable = false; // switched off while held, mid-zoom
        _host.Release();
        _host.Step();
        Assert.Equal(1f, ScaleOf(button));

        // This second press starts while the button is already off, so neither the scale nor the
        // sound count may change.
        _host.Press(_aAt);
        _host.Step(4);
        Assert.Equal(1f, ScaleOf(button));
        Assert.Equal(1, sounds);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Buttons_sharing_a_scale_element_share_the_rest_scale_of_the_first_one_pressed()
    {
        var scale = Scale(reset: true);
        var a = Button("A", _aAt, scale);
        var b = Button("B", _bAt, scale);
        b.Transform.LocalScale = new Vector3(2);

        // This first tap makes the shared element remember A's scale of 1 as the rest scale.
        _host.Tap(_aAt);
        _host.Press(_bAt);
        _host.Step(3);
        // Around B's own scale of 2 the curve would give 2 or more here.
        Assert.InRange(ScaleOf(b), 1f, 1.3f); // zooming about A's rest scale, not its own
        _host.Release();
        _host.Step();

        // B ends at 1 and not at its former 2, because the release restores the shared rest scale.
        Assert.Equal(1f, ScaleOf(b));
        Assert.Equal(1f, ScaleOf(a));
    }

    [Fact]
    public void Interactable_follows_the_widget_and_a_button_without_one_always_is()
    {
        var withWidget = Button("A", _aAt);
        var bare = UiScene.Button(_canvas, "Bare", _bAt, widget: false).SceneObject.AddComponent<ButtonTemplateHelper>();

        withWidget.Interactable = false;
        // Without a widget there is nothing to hold the state, so this assignment has no effect
        // and the button still reads as interactable.
        bare.Interactable = false;

        Assert.False(withWidget.GetComponent<Selectable>()!.Interactable);
        Assert.False(withWidget.Interactable);
        Assert.True(bare.Interactable);
    }

    [Fact]
    public void A_curve_without_keys_is_logged_once_and_the_button_keeps_its_scale()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var empty = SharedAsset.Create<ScaleAnimButtonTemplate>("Flat", s => s.curve = new AnimationCurve());
            var button = Button("A", _aAt, empty);

            // Two taps show that the error is logged once and not on each press.
            _host.Tap(_aAt);
            _host.Tap(_aAt);

            Assert.Equal(1f, ScaleOf(button));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no keys", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Notes each pointer call under the asset's own name, which makes the order of elements
    /// readable.
    /// </summary>
    public sealed class RecordingElement : ButtonTemplateElement
    {
        /// <summary>
        /// Tests put one common list here, so that calls from several elements and the sound land
        /// in a single sequence.
        /// </summary>
        public List<string> calls = [];

        public override void OnPointerDown(ButtonTemplateHelper helper) => calls.Add(Name + " down");

        public override void OnPointerUp(ButtonTemplateHelper helper) => calls.Add(Name + " up");

        public override void OnPointerClick(ButtonTemplateHelper helper) => calls.Add(Name + " click");
    }
}
