/*
 * Checks that instantiating a widget copies its layout, component settings and bound click
 * handler, and that the copy then lives apart from its template. The test hides the template,
 * clones it, changes the clone's text and finally taps the clone to see whose counter rises.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.UI;

public sealed class UiCloneTests
{
    [Fact]
    public void A_cloned_widget_keeps_its_rectangle_and_settings_and_its_click_reaches_the_clone_not_the_template()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var template = Ui.Box(canvas.Transform, "Toast", new Vector2(0, -300), new Vector2(400, 80));
        template.AnchorMin = template.AnchorMax = new Vector2(0.5f, 0);
        template.Pivot = new Vector2(0.5f, 0);
        template.SceneObject.AddComponent<Image>(i => { i.Color = Color.FromHex("#3B3128"); i.CornerRadius = 20; });
        var counter = template.SceneObject.AddComponent<ClickCounter>();
        var button = template.SceneObject.AddComponent<Button>(b => b.Interactable = true);
        // Bind receives the target apart from the handler, so the clone's button can be tied to
        // the clone's own counter; a closure over the counter would go on reaching the template's.
        button.OnClick.Bind(counter, c => c.Count++);
        var text = Ui.Box(template, "Text", Vector2.Zero, new Vector2(380, 60)).SceneObject.AddComponent<Label>(l => { l.Text = "Saved"; l.FontSize = 30; });
        template.SceneObject.SetActive(false);

        var clone = EngineObject.Instantiate(template.SceneObject, canvas.Transform);
        clone.SetActive(true);
        clone.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text = "Level 5";
        host.Step();

        var rect = (RectTransform)clone.Transform;
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0), rect.Pivot);
        // The anchor is the middle of the bottom edge, so x is 270 - 200 = 70 and the widget lies
        // below the screen. It is moved up to y 100 to 180 before the tap at 140 can hit it.
        Assert.Equal(new Rect(70, -300, 400, 80), Ui.ScreenRect(rect));
        Assert.Equal(20, clone.GetComponent<Image>()!.CornerRadius);
        Assert.Equal("Saved", text.Text);
        Assert.False(clone.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.RaycastTarget);

        rect.AnchoredPosition = new Vector2(0, 100);
        host.Step();
        host.Tap(new Vector2(270, 140));

        Assert.Equal(1, clone.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
    }

    private sealed class ClickCounter : Component
    {
        public int Count { get; set; }
    }
}
