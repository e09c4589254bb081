/*
 * Checks that SafeAreaView turns the safe area, given in pixels, into panel anchors given as
 * fractions of the window. Each test sets the area on the runtime, adds the view to a panel on a
 * bare canvas and steps the host before reading the anchors.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using ToastView;

namespace Crease.Game.Tests.Views;

public sealed class SafeAreaViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Width = 540, Height = 960 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the second row the anchors run from 48 / 960 = 0.05 to (48 + 852) / 960 = 0.9375; in the
    /// third from 27 / 540 = 0.05 to (27 + 486) / 540 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960, 0, 0, 1, 1)]
    [InlineData(0, 48, 540, 852, 0, 0.05, 1, 0.9375)] // a notch above, a gesture bar below
    [InlineData(27, 0, 486, 960, 0.05, 0, 0.95, 1)]
    public void The_anchors_follow_the_safe_area_as_fractions_of_the_screen(float x, float y, float w, float h, double minX, double minY, double maxX, double maxY)
    {
        _host.Runtime.SetSafeArea(new Rect(x, y, w, h));
        var panel = RectTransform.NewObject("Safe", UiScene.Canvas());
        panel.OffsetMin = new Vector2(4, 4);
        panel.SceneObject.AddComponent<SafeAreaView>();

        _host.Step();

        Assert.Equal(new Vector2((float)minX, (float)minY), panel.AnchorMin);
        Assert.Equal(new Vector2((float)maxX, (float)maxY), panel.AnchorMax);
        Assert.Equal(new Vector2(4, 4), panel.OffsetMin); // offsets are left alone
    }

    [Fact]
    public void A_new_window_shape_refits_the_anchors()
    {
        _host.Runtime.SetSafeArea(new Rect(0, 48, 540, 852));
        var panel = RectTransform.NewObject("Safe", UiScene.Canvas());
        panel.Stretch();
        panel.SceneObject.AddComponent<SafeAreaView>();
        _host.Step();

        // The new area covers the whole resized window, so the anchors must return to 0 and 1.
        _host.Runtime.SetSafeArea(new Rect(0, 0, 1080, 960));
        _host.Resize(1080, 960);
        _host.Step();

        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }
}
