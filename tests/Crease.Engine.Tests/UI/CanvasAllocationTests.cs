/*
 * Checks that a large canvas on which nothing changes causes no managed allocation per frame,
 * neither in stepping nor in pointer hit tests. BuildStaticCanvas creates the widgets in the
 * current run, so a host must exist first. The test then lets the canvas settle and compares the
 * thread's allocation counter around a hundred frames.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.UI;

public sealed class CanvasAllocationTests
{
    /// <summary>Forty rows of a button (image, shadow, label), an icon and a toggle: 200 widgets in a scrolling list.</summary>
    internal static Canvas BuildStaticCanvas()
    {
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas.Transform, "view", Vector2.Zero, new Vector2(500, 900));
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.NewObject("content", view.Transform);
        // Stretched along the top edge of the view with the pivot at the top, so the content grows
        // downwards as the layout group fits its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.FitContentHeight = true; });
        view.SceneObject.AddComponent<ScrollRect>(s => s.Content = content);
        for (var i = 0; i < 40; i++)
        {
            var button = Ui.Button(content, $"row {i}", Vector2.Zero, new Vector2(0, 90));
            button.GetComponent<Image>()!.CornerRadius = 18;
            button.SceneObject.AddComponent<Shadow>();
            Ui.Box(button.Transform, "label", Vector2.Zero, new Vector2(300, 60)).SceneObject
                .AddComponent<Label>(l => l.Text = $"Level {i + 1}");
            Ui.Image(button.Transform, "icon", new Vector2(-200, 0), new Vector2(60, 60));
            var toggleObject = Ui.Image(button.Transform, "toggle", new Vector2(200, 0), new Vector2(60, 60)).SceneObject;
            toggleObject.AddComponent<Toggle>();
        }
        return canvas;
    }

    [Fact]
    public void A_static_canvas_of_two_hundred_widgets_allocates_nothing_per_frame_even_with_the_pointer_over_it()
    {
        using var host = new HeadlessHost();
        BuildStaticCanvas();
        // Layout and other first-use work may allocate here. The pointer then moves onto the list
        // and gets settling frames of its own, so entering a widget is not measured either.
        host.Step(5);
        host.Move(new Vector2(270, 480));
        host.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            // Asks for a hit test in each frame, so its cost is measured along with the step.
            _ = EventSystem.Current.IsPointerOverUi();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
