using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Crease.Engine.Raylib;

/// <summary>Draws the engine's scene with Raylib.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly RlColor _paper = new(244, 238, 226, 255);

    private readonly UiRenderer _ui = new();

    public void Render(EngineRuntime runtime)
    {
        RL.ClearBackground(_paper);
        _ui.Draw(runtime);
    }

    public void Dispose() => _ui.Dispose();
}
