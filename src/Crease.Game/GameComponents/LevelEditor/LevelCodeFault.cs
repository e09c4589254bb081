namespace GameComponents.LevelEditor;

/// <summary>Why a level code was refused: the kind, for the player's message, and a sentence naming the fault, for the log and the content tool.</summary>
public sealed record LevelCodeFault(LevelCodeFaultKind Kind, string Text);
