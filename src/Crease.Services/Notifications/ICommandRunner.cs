namespace Crease.Services.Notifications;

/// <summary>Runs desktop programs directly, with their arguments as a list, never through a shell.</summary>
public interface ICommandRunner
{
    /// <summary>The full path of <paramref name="name"/> on the search path, or null when it is not installed.</summary>
    string? FindProgram(string name);

    /// <summary>Runs <paramref name="program"/> and waits at most <paramref name="timeout"/> for it to end.</summary>
    CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout);
}

/// <summary>How a program run ended: its exit code (-1 when it could not start or was stopped for taking too long) and its output.</summary>
public readonly record struct CommandResult(int ExitCode, string Output)
{
    /// <summary>True when the program ran and exited with 0.</summary>
    public bool Succeeded => ExitCode == 0;
}
