using System.Collections;
using System.Numerics;
using Crease.App.Tests.Rendering;
using Crease.Engine;

namespace Crease.App.Tests.UI;

/// <summary>Rounded UI shapes keep smooth edges in a window drawn without multisampling (the default).</summary>
[Collection(DisplayCollection.Name)]
public sealed class RoundedEdgeWindowTests
{
    private const int Width = 320;
    private const int Height = 240;

    [WindowFact]
    public void A_rounded_card_shades_the_pixels_its_corner_crosses_and_keeps_its_straight_edges_and_middle_solid()
    {
        Screenshot shot = null!;
        var background = new Color(0.1f, 0.1f, 0.1f);
        var fill = new Color(0.95f, 0.9f, 0.8f);
        var (_, errors) = WindowRun.Run(Width, Height, _ => Capture(s => shot = s), () =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = background;
            var canvas = RectTransform.NewObject("Canvas");
            canvas.SceneObject.AddComponent<Canvas>();
            var card = RectTransform.NewObject("Card", canvas);
            card.SizeDelta = new Vector2(200, 160);
            card.SceneObject.AddComponent<Image>(i =>
            {
                i.Color = fill;
                i.CornerRadius = 40;
            });
        });

        Assert.Empty(errors);
        // The card spans x 60..260 and y 40..200 of the window; its top-left corner's square is 60..100 by 160..200.
        Assert.InRange(shot.Distance((160, 120), fill), 0, 3);
        Assert.InRange(shot.Distance((61, 120), fill), 0, 3);
        Assert.InRange(shot.Distance((160, 198), fill), 0, 3);
        Assert.InRange(shot.Distance((61, 198), background), 0, 3);
        var between = 0;
        for (var y = 160; y < 200; y++)
        {
            for (var x = 60; x < 100; x++)
            {
                if (shot.Distance((x, y), background) > 25 && shot.Distance((x, y), fill) > 25)
                    between++;
            }
        }
        // The arc is a quarter circle of radius 40, about 63 pixels long: a jagged one shades none in between.
        Assert.InRange(between, 30, 200);
    }

    private static IEnumerator Capture(Action<Screenshot> take)
    {
        yield return null;
        yield return Wait.EndOfFrame;
        take(Screenshot.Capture());
    }
}
