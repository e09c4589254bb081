namespace GameComponents.Hint;

/// <summary>What a hint tells the player to do next.</summary>
public enum HintKind
{
    /// <summary>Nothing to tell: the level has no line to fold, is over, or is too large to search.</summary>
    None,

    /// <summary>Fold the hinted line.</summary>
    Fold,

    /// <summary>The folds in force cannot lead to a win: unfold, by tapping on the icon's side.</summary>
    Unfold,
}
