namespace GameComponents.LevelEditor;

/// <summary>What stops a made level from being shared, each with its own words to the designer.</summary>
public enum LevelFaultKind
{
    /// <summary>Nothing: the level may be shared.</summary>
    None,

    /// <summary>Fewer than two fold lines: no order to get right.</summary>
    TooFewLines,

    /// <summary>The level maker cannot fold the sheet along the lines (a line misses the paper, cuts the picture, moves nothing...).</summary>
    DoesNotBuild,

    /// <summary>The folds cut the paper into more pieces than a level proven on the spot may have.</summary>
    TooManyPieces,

    /// <summary>An order the level accepts shows another picture than the sample order.</summary>
    AcceptedShowsOtherPicture,

    /// <summary>An order that shows the sample order's picture is rejected.</summary>
    RejectedShowsRightPicture,

    /// <summary>An order tears the paper.</summary>
    Tears,

    /// <summary>After some order, lines show that no tap can reach.</summary>
    Trapped,

    /// <summary>No complete order is rejected with a plainly wrong picture: the order never matters.</summary>
    OrderNeverMatters,

    /// <summary>The proof did not finish within its bound.</summary>
    ProofIncomplete,

    /// <summary>A rule of a good level fails (the picture is too small, shows before the folds, a condition changes nothing...).</summary>
    Design,
}
