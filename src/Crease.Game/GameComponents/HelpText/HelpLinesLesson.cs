using GameComponents.LevelView;
using Packs.DataManager;

namespace GameComponents.HelpText;

/// <summary>Shows the lines that teach folding only while they teach: on the first levels, until the player has folded and unfolded.</summary>
/// <remarks>
/// Whether to show them is decided when a level appears, so the paper's framing sees them as they stay; once the
/// player has folded and then unfolded (a wrong order's own unfolding does not count) they hide, and
/// <see cref="learned"/> keeps them hidden from then on.
/// </remarks>
public sealed class HelpLinesLesson : Component
{
    public LevelGenerator? levelGenerator;

    /// <summary>The saved level index; the lines show only below <see cref="firstLevels"/>.</summary>
    public SavedDataIntObject? levelIndex;

    /// <summary>Saved once the player has folded and unfolded.</summary>
    public SavedDataBoolObject? learned;

    /// <summary>The lines shown and hidden.</summary>
    public SceneObject[] lines = [];

    /// <summary>How many of the first levels may show the lines.</summary>
    public int firstLevels = 3;

    private ILevelView? _level;
    private PaperView.PaperView? _paper;
    private bool _folded;
    private bool _afterWrongOrder;

    /// <summary>True while the lines show.</summary>
    public bool Showing { get; private set; }

    protected override void OnDisable() => Follow(null);

    protected override void Update()
    {
        var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
        if (ReferenceEquals(level, _level))
            return;
        _level = level;
        Follow(PlayAids.CurrentPaper.Of(levelGenerator));
        var show = !(Exists(learned) && learned.Value) && (!Exists(levelIndex) || levelIndex.Value < firstLevels);
        SetShowing(show);
    }

    private void Follow(PaperView.PaperView? paper)
    {
        if (Exists(_paper))
        {
            _paper.onStartFold.RemoveListener(OnFold);
            _paper.onStartUnFold.RemoveListener(OnUnfold);
            _paper.onWrongOrder.RemoveListener(OnWrongOrder);
        }
        _paper = paper;
        _afterWrongOrder = false;
        if (Exists(_paper))
        {
            _paper.onStartFold.AddListener(OnFold);
            _paper.onStartUnFold.AddListener(OnUnfold);
            _paper.onWrongOrder.AddListener(OnWrongOrder);
        }
    }

    private void OnFold()
    {
        _folded = true;
        _afterWrongOrder = false;
    }

    private void OnWrongOrder() => _afterWrongOrder = true;

    private void OnUnfold()
    {
        if (!_folded || _afterWrongOrder)
            return;
        if (Exists(learned))
            learned.Value = true;
        SetShowing(false);
    }

    private void SetShowing(bool show)
    {
        Showing = show;
        foreach (var line in lines)
        {
            if (Exists(line))
                line.SetActive(show);
        }
    }
}
