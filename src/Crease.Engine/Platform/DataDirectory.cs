namespace Crease.Engine;

/// <summary>Finds the folder where the game keeps its save files, preferences and log.</summary>
public static class DataDirectory
{
    /// <summary>The environment variable that overrides the folder.</summary>
    public const string EnvironmentVariable = "CREASE_DATA_DIR";

    /// <summary>
    /// The folder given on the command line, else <c>CREASE_DATA_DIR</c>, else the per-user data folder
    /// (<c>$XDG_DATA_HOME/crease</c>, or <c>~/.local/share/crease</c>, on Linux).
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine))
            return Path.GetFullPath(commandLine);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsLinux())
        {
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, "crease");
            var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "crease");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Crease");
    }
}
