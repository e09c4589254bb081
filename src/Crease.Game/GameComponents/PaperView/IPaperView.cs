namespace GameComponents.PaperView;

/// <summary>What a level view needs of its paper: the win, the clean-up before the level goes, and the black-icon look.</summary>
public interface IPaperView
{
    /// <summary>Raised once when the level is won.</summary>
    event Action? OnWin;

    /// <summary>Frees what the paper made at run time; called before its level is destroyed.</summary>
    void Clean();

    /// <summary>Turns the printed icon into a dark silhouette (true) or back (false).</summary>
    void SetBlackIcon(bool blackIconOn);
}
