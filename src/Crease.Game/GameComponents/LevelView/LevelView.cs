using System.Collections;
using GameComponents.PaperView;
using Packs.InterfaceObject;

namespace GameComponents.LevelView;

/// <summary>The root of a level: sets up its paper and, when the paper is won, plays the win and reports it.</summary>
public class LevelView : Component, ILevelView
{
    private static readonly int _winNameID = Animator.StringToHash("Win");

    public InterfaceObject<IPaperView> paperView = new();
    public PaperDataInitialize? paperDataInitialize;
    public Animator? anim;
    public EditorEvent onWin = new();

    private Action? _onWin;
    private IPaperView? _subscribedPaper;

    /// <summary>The animator hash of the "Win" trigger.</summary>
    public static int WinNameID => _winNameID;

    SceneObject ILevelView.SceneObject => SceneObject;

    /// <summary>Subscribes to the paper's win, sets the paper up and turns its black icon off.</summary>
    public virtual void Setup(Action callBackOnWin)
    {
        _onWin = callBackOnWin;
        var paper = paperView.Value;
        if (paper is not null)
        {
            paper.OnWin += OnWin;
            _subscribedPaper = paper;
        }
        if (Exists(paperDataInitialize))
            paperDataInitialize.Init();
        paper?.SetBlackIcon(false);
    }

    /// <summary>Frees the paper's working mesh.</summary>
    public virtual void Clean() => paperView.Value?.Clean();

    protected override void OnDestroy()
    {
        if (_subscribedPaper is not null)
            _subscribedPaper.OnWin -= OnWin;
    }

    private void OnWin() => StartTask(IeWin());

    private IEnumerator IeWin()
    {
        yield return Wait.Seconds(0.4);
        onWin?.Invoke();
        if (Exists(paperDataInitialize) && Exists(paperDataInitialize.fullIconView))
            paperDataInitialize.fullIconView.DrawAbove(Exists(paperDataInitialize.paperView) ? paperDataInitialize.paperView.Mesh : null);
        paperView.Value?.SetBlackIcon(true);
        if (Exists(anim))
            anim.SetTrigger(_winNameID);
        yield return Wait.Seconds(3);
        _onWin?.Invoke();
    }

    /// <summary>Turns the paper's black icon on, as the editor command does; the game never calls it.</summary>
    public void XX() => paperView.Value?.SetBlackIcon(true);
}
