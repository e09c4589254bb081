using System.Numerics;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.UI;

/// <summary>
/// What drawing a full, still screen of widgets costs in the real window, for docs/PERFORMANCE.md.
/// Skipped unless CREASE_MEASURE is set, so the suite's time does not depend on the machine's load.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UiDrawCostTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-ui-cost-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [MeasurementFact]
    public void A_still_canvas_of_two_hundred_widgets_is_timed_in_the_window()
    {
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(_directory, "data") });
        var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Title = "Crease UI cost", MaxFrames = 300 });

        Crease.App.Tests.Rendering.WindowThread.Invoke(() => host.Run(runtime, _ => Build()));

        // Time of the engine's frame, the drawing and the buffer swap, without the wait for the next frame.
        output.WriteLine($"work {host.Stats}");
        Assert.Equal(300, host.Stats.Count);
    }

    /// <summary>Forty rows of a rounded button with a shadow, a label, an icon and a toggle: 200 widgets.</summary>
    private static void Build()
    {
        var canvas = RectTransform.NewObject("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        canvas.SceneObject.AddComponent<Canvas>();
        var view = RectTransform.NewObject("view", canvas);
        view.SizeDelta = new Vector2(500, 900);
        view.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.NewObject("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(240, 90);
            g.Spacing = new Vector2(10, 8);
            g.FitContentHeight = true;
        });
        view.SceneObject.AddComponent<ScrollRect>(s => s.Content = content);
        for (var i = 0; i < 40; i++)
        {
            var row = RectTransform.NewObject($"row {i}", content);
            row.SceneObject.AddComponent<Image>(img => { img.CornerRadius = 18; img.Color = Color.FromHex("#FFFCF5"); });
            row.SceneObject.AddComponent<Shadow>();
            row.SceneObject.AddComponent<Button>();
            Add(row, "label", new Vector2(20, 0), new Vector2(140, 60)).SceneObject.AddComponent<Label>(l =>
            {
                l.Text = $"Level {i + 1}";
                l.FontSize = 26;
                l.Color = Color.FromHex("#3B3128");
            });
            Add(row, "icon", new Vector2(-85, 0), new Vector2(50, 50)).SceneObject.AddComponent<Image>(img =>
            {
                img.CornerRadius = 12;
                img.Color = Color.FromHex("#81B29A");
            });
            var toggle = Add(row, "toggle", new Vector2(90, 0), new Vector2(40, 40)).SceneObject;
            toggle.AddComponent<Image>(img => { img.CornerRadius = 20; img.Color = Color.FromHex("#E07A5F"); });
            toggle.AddComponent<Toggle>();
        }
    }

    private static RectTransform Add(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }
}
