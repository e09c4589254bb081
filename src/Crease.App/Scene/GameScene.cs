using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>Builds the game's scene: the assets, objects, field values and event bindings an editor would store.</summary>
internal static class GameScene
{
    /// <summary>Fills the current run with the scene.</summary>
    public static void Build(EngineRuntime runtime)
    {
        runtime.App.TargetFrameRate = 60;
        _ = new SceneObject("Main Camera");
    }
}
