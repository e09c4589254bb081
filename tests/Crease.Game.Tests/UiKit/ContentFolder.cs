/*
 * Walks up from the test's base directory, once in a static initialiser, and keeps the nearest
 * `content` folder that holds a `texts` folder.
 */
namespace Crease.Game.Tests.UiKit;

/// <summary>The repository's content folder, found from the test's output folder.</summary>
internal static class ContentFolder
{
    public static string Root { get; } = Find();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "texts")))
                return candidate;
        }
        // Thrown inside the static initialiser, so callers see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("No content/texts folder above " + AppContext.BaseDirectory);
    }
}
