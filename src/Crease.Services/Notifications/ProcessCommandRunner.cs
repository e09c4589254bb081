/*
 * Looks programs up on the search path and runs them while the caller waits. FindProgram turns a
 * bare name into a full path, which SystemdReminderScheduler keeps and later passes to Run. A
 * program that cannot start or overruns its time comes back as exit code -1 with empty output, not
 * as an exception, so callers judge by the result alone.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Crease.Services.Notifications;

/// <summary>Runs programs as child processes: no shell, arguments passed one by one, output captured, stopped after a timeout.</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    private readonly Func<string, string?> _environment;

    /// <summary>A runner that reads the search path from the process environment.</summary>
    public ProcessCommandRunner() : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>A runner that reads the search path through <paramref name="environment"/>.</summary>
    public ProcessCommandRunner(Func<string, string?> environment)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
    }

    /// <inheritdoc/>
    public string? FindProgram(string name)
    {
        // Only bare names are looked up; a name holding a separator would let Path.Combine reach
        // outside the listed directories.
        if (string.IsNullOrEmpty(name) || name.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        var path = _environment("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would depend on the current directory, so
            // "/usr/local/bin:bin:/usr/bin" searches only the first and last; the earliest match
            // wins.
            if (!Path.IsPathRooted(directory))
                continue;
            var candidate = Path.Combine(directory, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
                return candidate;
        }
        return null;
    }

    /// <inheritdoc/>
    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return new CommandResult(-1, "");
            // Closing the input at once gives a child that reads it end-of-file instead of leaving
            // it waiting until the timeout.
            process.StandardInput.Close();
            // Both reads start before the wait: a child that fills an undrained pipe would block
            // and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                // Children the program started are killed with it, and any partial output is
                // dropped.
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, "");
            }
            process.WaitForExit();
            // Error text follows all standard output, not interleaved with it.
            return new CommandResult(process.ExitCode, output.Result + errors.Result);
        }
        catch (Win32Exception)
        {
            return new CommandResult(-1, "");
        }
        catch (InvalidOperationException)
        {
            return new CommandResult(-1, "");
        }
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            // Any one execute bit is enough: mode 0755 passes, 0644 masks to 0 and the search goes
            // on.
            return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
