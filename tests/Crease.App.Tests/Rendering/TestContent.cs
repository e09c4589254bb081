/*
 * Walks up from the test binaries' folder to the nearest ancestor holding content/shaders, once
 * per process, and builds the shader and font paths on it.
 */
namespace Crease.App.Tests.Rendering;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
internal static class TestContent
{
    public static string Root { get; } = Find();

    public static string Shaders => Path.Combine(Root, "shaders");

    public static string Fonts => Path.Combine(Root, "fonts");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Testing for the shaders subfolder passes over an unrelated folder that is merely
            // named content.
            if (Directory.Exists(Path.Combine(candidate, "shaders")))
                return candidate;
        }
        throw new DirectoryNotFoundException("No content/shaders folder above " + AppContext.BaseDirectory);
    }
}
