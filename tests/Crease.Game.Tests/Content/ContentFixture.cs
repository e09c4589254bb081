/*
 * Finds the repository root once and hands tests its content folders, its real icons and levels
 * built from JSON text. A level goes from text through Describe to LevelBuilder, and a build that
 * fails ends the test with the builder's errors. The shared HalfFold description is a plain level
 * that tests use as it is or alter.
 */
using Crease.Content;
using Crease.Content.Icons;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace Crease.Game.Tests.Content;

/// <summary>Paths of the repository's content and small helpers for building levels from descriptions.</summary>
internal static class ContentFixture
{
    public static ContentPaths Paths { get; } = FindRoot();

    public static LevelDescription Describe(string json) =>
        System.Text.Json.JsonSerializer.Deserialize(json, ContentJsonContext.Default.LevelDescription)!;

    public static LevelFile Build(string descriptionJson)
    {
        var (level, errors) = LevelBuilder.Build(Describe(descriptionJson));
        Assert.True(level is not null, string.Join("; ", errors));
        return level;
    }

    public static IconPicture Icon(string name) =>
        IconPng.Read(File.ReadAllBytes(Path.Combine(Paths.Icons, name)))!;

    /// <summary>A 4 x 2 sheet folded once down the middle, as a description.</summary>
    public const string HalfFold = """
        { "name": "Half", "icon": "frog.png", "paper": [[0, 0], [4, 0], [4, 2], [0, 2]],
          "iconArea": [0, 0, 2, 2], "lines": [[2, 0, 2, 2]] }
        """;

    private static ContentPaths FindRoot()
    {
        // Climbs from the test binaries' folder; above the drive's root Parent is null, which ends
        // the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                return new ContentPaths(dir.FullName);
        }
        throw new DirectoryNotFoundException("The repository root is not above the test binaries.");
    }
}
