using GameComponents.LevelView;

namespace Crease.Content.Levels;

/// <summary>Refuses a level that names a help text to teach with that the game has not got.</summary>
public static class TeachCheck
{
    /// <summary>The fault, or nothing when the level teaches nothing or its text is there.</summary>
    /// <param name="level">The level.</param>
    /// <param name="texts">The folder of the localized texts.</param>
    public static string? Fault(LevelFile level, string texts)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Teach is not { } name || File.Exists(Path.Combine(texts, name + ".json")))
            return null;
        return $"it teaches with the help text '{name}', but there is no {name}.json in {texts}";
    }
}
