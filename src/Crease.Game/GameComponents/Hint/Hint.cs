using GameComponents.LevelView;
using GameComponents.PaperView;
using GameComponents.PlayAids;

namespace GameComponents.Hint;

/// <summary>The hint button: shows the next fold of a winning order, or where to tap to unfold when the folds in force lead nowhere.</summary>
/// <remarks>
/// The first <see cref="freeHintsPerLevel"/> hints of each level are free; after them a hint costs a rewarded ad
/// through <see cref="buttonReward"/>, whose success event the scene binds to <see cref="GrantHint"/>. During the
/// first session (<see cref="adsController"/>) every hint is free, as no ad is shown then. A hint is charged only
/// when one can be shown.
/// </remarks>
public class Hint : Component
{
    public LevelGenerator? levelGenerator;
    public HintPulseView? pulseView;
    public global::AdsManager.ButtonReward? buttonReward;
    public AdsController.AdsController? adsController;

    /// <summary>Hints of each level given without an ad.</summary>
    public int freeHintsPerLevel = 1;

    /// <summary>Raised when the next hint is free (a new level began, or the button came on); the scene hides the ad badge.</summary>
    public EditorEvent onFreeHintReady = new();

    /// <summary>Raised when the next hint costs an ad; the scene shows the ad badge.</summary>
    public EditorEvent onPaidHintReady = new();

    /// <summary>Raised with the line index each time a fold hint shows, -1 for an unfold hint.</summary>
    public EditorEvent<int> onHintShown = new();

    private ILevelView? _level;
    private ListFoldLineData? _preferenceData;
    private List<int> _preference = [];
    private bool? _freeAnnounced;

    /// <summary>Hints used on the current level.</summary>
    public int HintsUsed { get; private set; }

    /// <summary>True when the next hint needs no ad.</summary>
    public bool NextHintFree => HintsUsed < freeHintsPerLevel || (Exists(adsController) && adsController.IsFirstSession);

    /// <summary>The hint the current paper's folds call for now.</summary>
    public HintChoice CurrentChoice()
    {
        var paper = CurrentPaper.Of(levelGenerator);
        if (paper is null || !paper.IsPlaying || paper.ListFoldLineData is not { } data)
            return HintChoice.None;
        if (!ReferenceEquals(data, _preferenceData))
        {
            _preferenceData = data;
            _preference = data.GetSampleSuccessFoldSteps();
        }
        return HintSolver.Choose(data, paper.FoldedLines, _preference);
    }

    /// <summary>The button's click (and the H key): a free hint at once, or the rewarded ad for a paid one.</summary>
    public void RequestHint()
    {
        SyncLevel();
        if (CurrentChoice().Kind == HintKind.None)
            return;
        if (NextHintFree)
        {
            ShowHint();
            return;
        }
        if (Exists(buttonReward))
            buttonReward.ShowReward();
    }

    /// <summary>The reward of the ad: shows the hint the player paid for.</summary>
    public void GrantHint()
    {
        SyncLevel();
        ShowHint();
    }

    protected override void OnEnable()
    {
        _freeAnnounced = null;
        SyncLevel();
        Announce();
    }

    protected override void Update()
    {
        SyncLevel();
        Announce();
    }

    private bool ShowHint()
    {
        var paper = CurrentPaper.Of(levelGenerator);
        var choice = CurrentChoice();
        if (paper is null || choice.Kind == HintKind.None || !Exists(pulseView) || !pulseView.Show(paper, choice))
            return false;
        HintsUsed++;
        onHintShown.Invoke(choice.LineIndex);
        Announce();
        return true;
    }

    /// <summary>A new level starts with its free hints again.</summary>
    private void SyncLevel()
    {
        var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
        if (ReferenceEquals(level, _level))
            return;
        _level = level;
        HintsUsed = 0;
        if (Exists(pulseView))
            pulseView.Hide();
    }

    private void Announce()
    {
        var free = NextHintFree;
        if (_freeAnnounced == free)
            return;
        _freeAnnounced = free;
        if (free)
            onFreeHintReady.Invoke();
        else
            onPaidHintReady.Invoke();
    }
}
