namespace GameComponents.LevelView;

/// <summary>A level in the scene: sets up its paper, reports its win, cleans up before it goes.</summary>
public interface ILevelView
{
    /// <summary>The level's scene object.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Sets the level up; <paramref name="callBackOnWin"/> runs when its win sequence ends.</summary>
    void Setup(Action callBackOnWin);

    /// <summary>Frees what the level made at run time.</summary>
    void Clean();
}
