namespace Crease.Content;

/// <summary>Where content lives, found from the repository root.</summary>
public sealed class ContentPaths(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    public string Levels => Path.Combine(Root, "content", "levels");

    public string LevelSources => Path.Combine(Levels, "src");

    public string Icons => Path.Combine(Root, "content", "icons");

    /// <summary>The localized texts, one file per text.</summary>
    public string Texts => Path.Combine(Root, "content", "texts");

    /// <summary>The repository root above the working directory (the folder holding Crease.slnx).</summary>
    public static ContentPaths FromWorkingDirectory()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                return new ContentPaths(dir.FullName);
        }
        throw new DirectoryNotFoundException("No Crease.slnx above the working directory; run the tool inside the repository or pass --root.");
    }
}
