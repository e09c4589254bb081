namespace Crease.Game;

/// <summary>Facts about the game that the app and tools share.</summary>
public static class GameInfo
{
    /// <summary>The game's title.</summary>
    public const string Title = "Crease";
}
