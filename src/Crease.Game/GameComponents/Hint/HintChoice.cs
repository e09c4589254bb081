namespace GameComponents.Hint;

/// <summary>A hint: what to do, and for <see cref="HintKind.Fold"/> which line to fold.</summary>
/// <param name="Kind">What to do.</param>
/// <param name="LineIndex">The line to fold; -1 unless <paramref name="Kind"/> is <see cref="HintKind.Fold"/>.</param>
public readonly record struct HintChoice(HintKind Kind, int LineIndex)
{
    /// <summary>No hint.</summary>
    public static HintChoice None { get; } = new(HintKind.None, -1);

    /// <summary>Unfold: the folds in force lead nowhere.</summary>
    public static HintChoice Unfold { get; } = new(HintKind.Unfold, -1);

    /// <summary>Fold <paramref name="lineIndex"/> next.</summary>
    public static HintChoice Fold(int lineIndex) => new(HintKind.Fold, lineIndex);
}
