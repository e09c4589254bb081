/*
 * Checks the toast path from the shared event through the controller to the views made from a
 * template. The constructor builds a canvas, a layer and an inactive template with a two-second
 * show time, then joins view and controller to one channel. Tests raise toasts on that channel,
 * advance the headless clock and count the active siblings of the template, so views must be
 * created under the same parent to be seen.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using ToastView;

namespace Crease.Game.Tests.Toasts;

public sealed class ToastTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ToastEvent _channel = SharedAsset.Create<ToastEvent>("ToastEvent");
    private readonly ToastMessageView _template;
    private readonly ToastController _controller;

    public ToastTests()
    {
        var canvas = UiScene.Canvas();
        var layer = RectTransform.NewObject("Toasts", canvas);
        layer.Stretch();
        var message = RectTransform.NewObject("Toast", layer);
        // Anchors and offset are given distinctive values so that the placement asserts can tell a
        // copied layout from a default one.
        message.AnchorMin = message.AnchorMax = new Vector2(0.5f, 0.2f);
        message.AnchoredPosition = new Vector2(0, 12);
        message.SizeDelta = new Vector2(420, 80);
        var text = RectTransform.NewObject("Text", message).SceneObject.AddComponent<Label>();
        // The template is switched off before its component is added, and it must stay off, as the
        // last assert of the reuse test checks.
        message.SceneObject.SetActive(false);
        _template = message.SceneObject.AddComponent<ToastMessageView>(v =>
        {
            v.textView = text;
            v.showTime = 2;
        });
        var view = new SceneObject("ToastView").AddComponent<ToastView.ToastView>(v => v.toastMessageView = _template);
        _controller = new SceneObject("ToastController").AddComponent<ToastController>(c =>
        {
            c.toastEvent = _channel;
            c.toastView = view;
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves out the template and inactive views, so a hidden view waiting for reuse doesn't count
    /// as shown.
    /// </summary>
    private List<ToastMessageView> Shown()
        => [.. _template.Transform.Parent!.Children.Select(t => t.SceneObject.GetComponent<ToastMessageView>()!)
            .Where(v => !ReferenceEquals(v, _template) && v.SceneObject.ActiveSelf)];

    [Fact]
    public void Each_toast_gets_its_own_view_at_the_template_place_and_hides_after_its_show_time_and_hidden_views_are_reused()
    {
        _channel.InvokeEventShowToast("Unlock at level 5");
        var first = Assert.Single(Shown());
        // The 0.1 s gap separates the expiries: the first toast is due at 2.0 s and the second at
        // 2.1 s, so at 2.02 s only the second remains and at 2.12 s neither does.
        _host.StepSeconds(0.1);
        _channel.InvokeEventShowToast("No video is ready yet.");
        Assert.Equal(2, Shown().Count);
        var second = Shown().Single(v => !ReferenceEquals(v, first));

        Assert.Equal("Unlock at level 5", first.textView!.Text);
        Assert.Equal("No video is ready yet.", second.textView!.Text);
        var placed = (RectTransform)second.Transform;
        Assert.Equal(new Vector2(0, 12), placed.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.2f), placed.AnchorMin);
        Assert.Equal(Vector3.One, placed.LocalScale);

        _host.StepSeconds(1.92); // 2.02 s after the first
        Assert.Equal([second], Shown());
        _host.StepSeconds(0.1);
        Assert.Empty(Shown());

        _channel.InvokeEventShowToast("New theme unlocked!");
        var third = Assert.Single(Shown());
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.Equal(3, _template.Transform.Parent!.ChildCount); // the template and two views, no more
        Assert.False(_template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_toast_raised_while_no_controller_is_enabled_is_dropped()
    {
        _controller.Enabled = false;
        _channel.InvokeEventShowToast("Lost");
        Assert.Empty(Shown());

        // Only the new message appears after enabling; the one raised earlier was not queued.
        _controller.Enabled = true;
        _channel.InvokeEventShowToast("Shown");
        Assert.Equal("Shown", Assert.Single(Shown()).textView!.Text);
    }
}
