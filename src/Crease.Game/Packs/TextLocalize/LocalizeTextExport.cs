namespace Packs.TextLocalize;

/// <summary>Marks a scene whose texts an editor tool exports; it does nothing in the game.</summary>
public sealed class LocalizeTextExport : Component;
