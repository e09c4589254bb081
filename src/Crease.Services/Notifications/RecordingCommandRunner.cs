using System.Globalization;

namespace Crease.Services.Notifications;

/// <summary>A runner for tests and automated play: it finds the programs it is told are installed, records every run, and acts as a small user service manager.</summary>
/// <remarks>
/// <c>systemd-run --unit=NAME</c> starts the timer NAME, <c>systemctl stop</c> stops the named timers,
/// <c>systemctl list-units</c> lists the started ones that match the pattern, and <c>is-system-running</c> answers
/// "running". Every other run succeeds with no output. Safe to use from several threads. It keeps the latest
/// <see cref="KeptRuns"/> runs, so a long automated session does not grow without end.
/// </remarks>
public sealed class RecordingCommandRunner : ICommandRunner
{
    private readonly HashSet<string> _installed;
    private readonly Queue<RecordedCommand> _runs = new();
    private readonly SortedSet<string> _timers = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>A runner on which <paramref name="installed"/> are the installed programs (found as "/usr/bin/{name}").</summary>
    public RecordingCommandRunner(params string[] installed)
    {
        _installed = new HashSet<string>(installed, StringComparer.Ordinal);
    }

    /// <summary>The programs a desktop needs for reminders that come while the game is closed.</summary>
    public static IReadOnlyList<string> DesktopPrograms { get; } = Array.AsReadOnly(["systemd-run", "systemctl", "notify-send", "xdg-open"]);

    /// <summary>A runner on which the <see cref="DesktopPrograms"/> are installed.</summary>
    public static RecordingCommandRunner Desktop() => new([.. DesktopPrograms]);

    /// <summary>How many of the latest runs <see cref="Runs"/> keeps.</summary>
    public const int KeptRuns = 512;

    /// <summary>The latest runs (up to <see cref="KeptRuns"/>), oldest first.</summary>
    public IReadOnlyList<RecordedCommand> Runs
    {
        get
        {
            lock (_lock)
                return [.. _runs];
        }
    }

    /// <summary>The timers started and not stopped (unit names without ".timer").</summary>
    public IReadOnlyList<string> Timers
    {
        get
        {
            lock (_lock)
                return [.. _timers];
        }
    }

    /// <summary>When set, what a run of the program (by file name) exits with instead of 0.</summary>
    public Func<string, IReadOnlyList<string>, int>? ExitCode { get; set; }

    /// <inheritdoc/>
    public string? FindProgram(string name) => _installed.Contains(name) ? "/usr/bin/" + name : null;

    /// <inheritdoc/>
    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var name = Path.GetFileName(program);
        lock (_lock)
        {
            if (_runs.Count == KeptRuns)
                _runs.Dequeue();
            _runs.Enqueue(new RecordedCommand(name, [.. arguments]));
            var exit = ExitCode?.Invoke(name, arguments) ?? 0;
            if (exit != 0)
                return new CommandResult(exit, "");
            switch (name)
            {
                case "systemd-run":
                    var unit = arguments.FirstOrDefault(a => a.StartsWith("--unit=", StringComparison.Ordinal))?["--unit=".Length..];
                    if (unit is not null && !_timers.Add(unit))
                        return new CommandResult(1, $"Failed to start transient timer unit: Unit {unit}.timer already exists.");
                    return new CommandResult(0, "");
                case "systemctl" when arguments.Contains("is-system-running"):
                    return new CommandResult(0, "running\n");
                case "systemctl" when arguments.Contains("stop"):
                    foreach (var argument in arguments.Where(a => a.EndsWith(".timer", StringComparison.Ordinal)))
                        _timers.Remove(argument[..^".timer".Length]);
                    return new CommandResult(0, "");
                case "systemctl" when arguments.Contains("list-units"):
                    var pattern = arguments[^1].TrimEnd('*');
                    var lines = _timers.Where(t => t.StartsWith(pattern, StringComparison.Ordinal))
                        .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t}.timer loaded active waiting Crease reminder\n"));
                    return new CommandResult(0, string.Concat(lines));
                default:
                    return new CommandResult(0, "");
            }
        }
    }
}

/// <summary>One program run: its file name and its arguments.</summary>
public sealed record RecordedCommand(string Program, IReadOnlyList<string> Arguments);
