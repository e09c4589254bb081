using System.Collections;
using GameComponents.LevelView;

namespace GameComponents.LevelEditor;

/// <summary>Opens a level code given at start (the command line's), once the saved level is on screen, then goes.</summary>
public class PlayCodeAtStart : Component
{
    public LevelGenerator? levelGenerator;
    public MadeLevelPlay? madeLevelPlay;
    public string code = "";

    protected override void Start() => StartTask(IeOpen());

    private IEnumerator IeOpen()
    {
        yield return Wait.Until(() => !Exists(levelGenerator) || levelGenerator.CurrentLevel is not null);
        if (Exists(madeLevelPlay))
            madeLevelPlay.OpenCode(code);
        Destroy(SceneObject);
    }
}
