using Crease.App.Tests.Rendering;

namespace Crease.App.Tests.GameUi;

/// <summary>A window test that looks at drawn UI: skipped where there is no display, or while the window backend does not draw canvases yet.</summary>
internal sealed class CanvasDrawingFactAttribute : FactAttribute
{
    public CanvasDrawingFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip is null && typeof(Crease.Engine.Raylib.RaylibHost).Assembly.GetType("Crease.Engine.Raylib.UiRenderer") is null)
            Skip = "the window backend does not draw canvases yet";
    }
}
