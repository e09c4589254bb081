namespace GameComponents.SceneTransitionEffect;

/// <summary>A full-screen fade that calls back while the screen is covered, so the caller can swap what is behind it.</summary>
public interface ISceneTransitionEffect
{
    /// <summary>Covers the screen, runs <paramref name="callBackWhenHide"/> once it is fully covered, then uncovers it.</summary>
    void Fade(Action callBackWhenHide);
}
