/*
 * Checks how DevelopmentRun.Detect decides from the build configuration, the folder the program
 * runs from and an override variable. Each case lays out its folders under a temporary root, so no
 * real installation affects the result.
 */
namespace Crease.App.Tests;

public sealed class DevelopmentRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crease-devrun-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Without the variable, Debug is enough by itself, while Release needs the project file beside
    /// its build folder. The variable wins both ways: "0" turns off a run that has the project
    /// file, and "1" turns on one in an installed folder.
    /// </summary>
    [Theory]
    [InlineData("Debug", "installed/crease", false, null, true)]
    [InlineData("Release", "src/Crease.App/bin/Release/net10.0", true, null, true)]
    [InlineData("Release", "src/Crease.App/bin/Release/net10.0", false, null, false)]
    [InlineData("Release", "opt/crease/lib", false, null, false)]
    [InlineData("Release", "src/Crease.App/bin/Release/net10.0", true, "0", false)]
    [InlineData("Release", "opt/crease/lib", false, "1", true)]
    public void A_debug_build_or_a_build_folder_beside_its_project_is_a_development_run_unless_the_variable_says(string configuration, string folder, bool projectFile, string? variable, bool development)
    {
        var baseDirectory = Path.Combine(_root, folder);
        Directory.CreateDirectory(baseDirectory);
        // The project file goes in src/Crease.App, three levels above net10.0; that folder exists
        // because the build folder was created inside it.
        if (projectFile)
            File.WriteAllText(Path.Combine(_root, "src", "Crease.App", "Crease.App.csproj"), "<Project />");

        // The separator is added because AppContext.BaseDirectory also ends with one, so the cases
        // have the shape of a real call.
        Assert.Equal(development, DevelopmentRun.Detect(configuration, baseDirectory + Path.DirectorySeparatorChar, variable));
    }

    /// <summary>
    /// Passing Release and no variable leaves the folder as the only thing that can make the answer
    /// true.
    /// </summary>
    [Fact]
    public void The_tests_own_build_runs_from_its_project_folder_and_counts_as_development()
        => Assert.True(DevelopmentRun.Detect("Release", AppContext.BaseDirectory, null));
}
