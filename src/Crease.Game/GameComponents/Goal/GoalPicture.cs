using GameComponents.LevelView;
using GameComponents.PaperView;

namespace GameComponents.Goal;

/// <summary>Shows the picture the current level's folds must make (its icon, whole) on the images the scene gives it: the goal card and its enlarged view.</summary>
/// <remarks>It follows whatever level the generator holds, the saved level, a replay or the daily puzzle, from the frame that level comes.</remarks>
public class GoalPicture : Component
{
    public LevelGenerator? levelGenerator;

    /// <summary>The images that show the picture; each is switched off while there is none.</summary>
    public Image[] pictures = [];

    private ILevelView? _shownLevel;

    /// <summary>The picture shown now, or null when the current level has none.</summary>
    public Texture2D? Shown { get; private set; }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
        if (level == _shownLevel)
            return;
        _shownLevel = level;
        Show(level is not null && Exists(level.SceneObject) ? level.SceneObject.GetComponent<PaperDataInitialize>()?.iconTexture : null);
    }

    private void Show(Texture2D? picture)
    {
        Shown = picture;
        foreach (var image in pictures)
        {
            if (!Exists(image))
                continue;
            image.Texture = picture;
            image.Enabled = picture is not null;
        }
    }
}
