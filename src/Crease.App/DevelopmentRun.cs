using System.Reflection;

namespace Crease.App;

/// <summary>Tells a development run (a source build: a Debug build, or the game started from its project's build folder, as <c>dotnet run</c> does) from an installed one.</summary>
/// <remarks>The environment variable <c>CREASE_DEVELOPMENT</c> ("1" or "0") decides when set, for packaging checks.</remarks>
internal static class DevelopmentRun
{
    /// <summary>The variable that overrides the detection.</summary>
    public const string Variable = "CREASE_DEVELOPMENT";

    /// <summary>True for a development run of this process.</summary>
    public static bool Detect()
        => Detect(typeof(DevelopmentRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration, AppContext.BaseDirectory, Environment.GetEnvironmentVariable(Variable));

    /// <summary>True when <paramref name="configuration"/> is a Debug build, or <paramref name="baseDirectory"/> is a build folder ("bin/{configuration}/{framework}") beside a project file; <paramref name="overrideValue"/> decides when it is "1" or "0".</summary>
    public static bool Detect(string? configuration, string baseDirectory, string? overrideValue)
    {
        if (overrideValue?.Trim() is "1" or "true")
            return true;
        if (overrideValue?.Trim() is "0" or "false")
            return false;
        if (string.Equals(configuration, "Debug", StringComparison.OrdinalIgnoreCase))
            return true;
        var framework = new DirectoryInfo(Path.TrimEndingDirectorySeparator(baseDirectory));
        var bin = framework.Parent?.Parent;
        if (bin is null || bin.Name != "bin" || bin.Parent is not { } project)
            return false;
        try
        {
            return project.EnumerateFiles("*.csproj").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
