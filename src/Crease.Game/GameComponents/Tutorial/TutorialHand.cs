using System.Numerics;
using GameComponents.LevelView;
using GameComponents.PlayAids;
using Packs.DataManager;

namespace GameComponents.Tutorial;

/// <summary>The first-run tutorial: on the first level, a pointing hand glides to the point whose tap folds the first line and taps it, until the player folds.</summary>
/// <remarks>
/// It shows only while the saved level index is <see cref="tutorialLevelIndex"/> and the level in play has not
/// been folded yet; after the first fold it stays hidden for that level. The hand never takes the pointer, so
/// the player's tap goes through to the paper. Its position follows the camera, so a resized window keeps it on
/// the line. It hides while a popup or an overlay (a full-screen ad, the share sheet) covers the paper, and on a
/// level played outside the saved progress (today's puzzle, a replay), which is not the first level.
/// </remarks>
public class TutorialHand : Component
{
    public LevelGenerator? levelGenerator;
    public SavedDataIntObject? levelIndex;
    public Camera? targetCamera;

    /// <summary>The canvas the hand is drawn on; its scale turns screen pixels into canvas units.</summary>
    public Canvas? canvas;

    /// <summary>The hand's rectangle: anchored at the canvas's bottom-left corner, its pivot on the fingertip.</summary>
    public RectTransform? hand;

    /// <summary>The saved level index on which the tutorial runs.</summary>
    public int tutorialLevelIndex;

    /// <summary>The popups' channel: the hand hides while one shows.</summary>
    public Packs.Popup.PopupEvent? popupEvent;

    /// <summary>Where each glide starts, in canvas units from the tap point.</summary>
    public Vector2 startOffset = new(110, -150);

    public float moveSeconds = 0.7f;
    public float tapSeconds = 0.35f;
    public float restSeconds = 0.6f;

    /// <summary>The hand's scale at the bottom of a tap.</summary>
    public float pressedScale = 0.82f;

    private ILevelView? _level;
    private bool _doneForLevel;
    private double _cycleStart;
    private Vector3? _localTap;

    /// <summary>True while the hand shows.</summary>
    public bool Showing => hand is not null && hand.SceneObject.ActiveSelf;

    /// <summary>The canvas point the fingertip taps, while the hand shows.</summary>
    public Vector2 TapPoint { get; private set; }

    protected override void Awake()
    {
        if (hand is not null && hand.SceneObject.GetComponent<Image>() is { } image)
            image.RaycastTarget = false;
        SetShowing(false);
    }

    protected override void OnDisable() => SetShowing(false);

    protected override void Update()
    {
        var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _doneForLevel = false;
            _localTap = null;
            _cycleStart = Time.GameTime;
        }
        var paper = CurrentPaper.Of(levelGenerator);
        if (paper is not null && paper.FoldCount > 0)
            _doneForLevel = true;
        // The hand teaches the click; a player on the keys or a gamepad has the focus and the help lines instead.
        if (_doneForLevel || paper is null || !paper.IsPlaying || !Exists(levelIndex) || levelIndex.Value != tutorialLevelIndex
            || Input.LastDevice != InputDevice.Pointer || !IsSavedLevel(level) || Covered() || !TryFindTapPoint(paper, out var target))
        {
            SetShowing(false);
            return;
        }
        TapPoint = target;
        SetShowing(true);
        Animate(target);
    }

    /// <summary>True when <paramref name="level"/> is the saved level's own, not a level played beside the progress.</summary>
    private bool IsSavedLevel(ILevelView? level)
    {
        var template = Exists(levelGenerator) ? levelGenerator.levelStore.Value?.GetLevel(tutorialLevelIndex) : null;
        if (level is null || template is null || !Exists(level.SceneObject) || !Exists(template.SceneObject))
            return false;
        var name = level.SceneObject.GetComponent<LevelInfo>()?.fileName;
        var saved = template.SceneObject.GetComponent<LevelInfo>()?.fileName;
        // Levels that do not name their files cannot be told apart: the one in play is taken for the saved one.
        return string.IsNullOrEmpty(name) || string.IsNullOrEmpty(saved) || name == saved;
    }

    /// <summary>True while a popup shows, or a root canvas that owns the back key (a full-screen ad, the share sheet) is drawn.</summary>
    private bool Covered()
    {
        if (Exists(popupEvent) && Exists(popupEvent.PopupManager) && popupEvent.PopupManager.AnyShowing)
            return true;
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].OwnsBackKey && canvases[i].IsRootCanvas)
                return true;
        }
        return false;
    }

    /// <summary>The canvas point over the tap that folds the first line of a winning order.</summary>
    private bool TryFindTapPoint(PaperView.PaperView paper, out Vector2 point)
    {
        point = default;
        if (!Exists(targetCamera))
            return false;
        _localTap ??= FindLocalTap(paper);
        if (_localTap is not { } local)
            return false;
        var screen = targetCamera.WorldToScreenPoint(paper.Transform.TransformPoint(local));
        var scale = Exists(canvas) && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        point = new Vector2(screen.X, screen.Y) / scale;
        return true;
    }

    /// <summary>The paper-local tap for the first fold, worked out once per level.</summary>
    private static Vector3? FindLocalTap(PaperView.PaperView paper)
    {
        if (paper.ListFoldLineData is not { } data)
            return null;
        var choice = Hint.HintSolver.Choose(data, paper.FoldedLines, data.GetSampleSuccessFoldSteps());
        var showing = paper.ShowingLines;
        var line = choice.Kind == Hint.HintKind.Fold ? choice.LineIndex : showing.Count > 0 ? showing[0] : -1;
        return line >= 0 && FoldTapPoint.TryFind(paper, line, out var local) ? local : null;
    }

    /// <summary>One frame of the loop: glide in from the offset, press and release, rest.</summary>
    private void Animate(Vector2 target)
    {
        if (hand is null)
            return;
        var cycle = moveSeconds + tapSeconds + restSeconds;
        var t = cycle > 0 ? (float)((Time.GameTime - _cycleStart) % cycle) : 0f;
        var position = target;
        var scale = 1f;
        if (t < moveSeconds)
        {
            var k = t / moveSeconds;
            var eased = k * k * (3 - (2 * k));
            position = target + (startOffset * (1 - eased));
        }
        else if (t < moveSeconds + tapSeconds)
        {
            var k = (t - moveSeconds) / tapSeconds;
            scale = 1 - ((1 - pressedScale) * MathF.Sin(MathF.PI * k));
        }
        hand.AnchoredPosition = position;
        hand.LocalScale = new Vector3(scale, scale, 1);
    }

    private void SetShowing(bool showing)
    {
        if (hand is not null && hand.SceneObject.ActiveSelf != showing)
            hand.SceneObject.SetActive(showing);
    }
}
