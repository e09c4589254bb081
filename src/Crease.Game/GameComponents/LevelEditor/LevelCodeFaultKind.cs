namespace GameComponents.LevelEditor;

/// <summary>The kinds of refused level codes, each with its own message to the player.</summary>
public enum LevelCodeFaultKind
{
    /// <summary>Part of the code is missing or was changed: it is not what was copied.</summary>
    Damaged,

    /// <summary>The code was written by a game of another version.</summary>
    OtherVersion,

    /// <summary>The code checks but holds what no level may hold (counts, sizes or coordinates out of bounds).</summary>
    Hostile,

    /// <summary>The code names a picture this game does not have.</summary>
    UnknownIcon,

    /// <summary>The code holds a level, but it does not build or does not pass the proof.</summary>
    NotProven,
}
