using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;

namespace Crease.Benchmarks;

/// <summary>One frame of a still screen: a canvas of 200 widgets (a scrolling list of 40 rows of button, label, icon and toggle).</summary>
[MemoryDiagnoser]
public class StaticCanvasBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvasRect = RectTransform.NewObject("Canvas");
        canvasRect.SceneObject.AddComponent<CanvasScaler>();
        canvasRect.SceneObject.AddComponent<Canvas>();
        var view = Box(canvasRect, "view", new Vector2(500, 900));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.NewObject("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.FitContentHeight = true; });
        view.SceneObject.AddComponent<ScrollRect>(s => s.Content = content);
        for (var i = 0; i < 40; i++)
        {
            var row = Box(content, $"row {i}", new Vector2(0, 90));
            row.SceneObject.AddComponent<Image>(img => img.CornerRadius = 18);
            row.SceneObject.AddComponent<Shadow>();
            row.SceneObject.AddComponent<Button>();
            Box(row, "label", new Vector2(300, 60)).SceneObject.AddComponent<Label>(l => l.Text = $"Level {i + 1}");
            Box(row, "icon", new Vector2(60, 60)).SceneObject.AddComponent<Image>();
            var toggle = Box(row, "toggle", new Vector2(60, 60)).SceneObject;
            toggle.AddComponent<Image>();
            toggle.AddComponent<Toggle>();
        }
        _host.Move(new Vector2(270, 480));
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The frame: input and UI events, layout check, with nothing changing.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The frame plus the question the paper asks on every press: is the pointer over the UI?</summary>
    [Benchmark]
    public bool FrameWithPointerQuery()
    {
        _host.Step();
        return EventSystem.Current.IsPointerOverUi();
    }

    private static RectTransform Box(Transform parent, string name, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.SizeDelta = size;
        return rect;
    }
}
