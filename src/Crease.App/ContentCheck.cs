namespace Crease.App;

/// <summary>Whether the folders the game loads its content from can be used at all, before anything is built from them.</summary>
internal static class ContentCheck
{
    /// <summary>Why <paramref name="content"/> (and <paramref name="levels"/>, when given) cannot be played from, in words, and whether the
    /// folder at fault came from the command line; null when they can be played from.</summary>
    public static (string Message, bool FromCommandLine)? Problem(string content, bool contentFromCommandLine, string? levels)
    {
        if (FolderProblem(content) is { } problem)
            return ($"no game content in {content}: {problem}", contentFromCommandLine);
        if (levels is not null && FolderProblem(levels) is { } levelsProblem)
            return ($"cannot play the levels in {levels}: {levelsProblem}", true);
        return null;
    }

    private static string? FolderProblem(string path)
    {
        if (!Directory.Exists(path))
            return File.Exists(path) || Crease.Engine.SafeFiles.KindOf(path) != Crease.Engine.FileEntryKind.Missing ? "it is not a folder" : "there is no such folder";
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({ex.Message})";
        }
    }
}
