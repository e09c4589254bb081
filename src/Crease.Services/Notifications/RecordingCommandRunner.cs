namespace Crease.Services.Notifications;

/// <summary>A runner for tests and automated play: it finds the programs it is told are installed, records every run, and acts as a small user service manager.</summary>
/// <remarks>
/// As a service manager it keeps the timers started and not stopped, refuses a second timer of the same name, and
/// lists the ones matching a "prefix*" pattern. Every run succeeds with no output. Safe to use from several threads.
/// It keeps the latest <see cref="KeptRuns"/> runs and started timers, so a long automated session does not grow
/// without end.
/// </remarks>
public sealed class RecordingCommandRunner : ICommandRunner, IUserServiceManager
{
    private readonly HashSet<string> _installed;
    private readonly Queue<RecordedCommand> _runs = new();
    private readonly SortedSet<string> _timers = new(StringComparer.Ordinal);
    private readonly Queue<TransientTimer> _started = new();
    private readonly Lock _lock = new();

    /// <summary>A runner on which <paramref name="installed"/> are the installed programs (found as "/usr/bin/{name}").</summary>
    public RecordingCommandRunner(params string[] installed)
    {
        _installed = new HashSet<string>(installed, StringComparer.Ordinal);
    }

    /// <summary>The programs a desktop needs for reminders that come while the game is closed.</summary>
    public static IReadOnlyList<string> DesktopPrograms { get; } = Array.AsReadOnly(["notify-send", "xdg-open"]);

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

    /// <summary>The latest timers handed over (up to <see cref="KeptRuns"/>), oldest first, as they were handed over.</summary>
    public IReadOnlyList<TransientTimer> StartedTimers
    {
        get
        {
            lock (_lock)
                return [.. _started];
        }
    }

    /// <summary>When set, what a run of the program (by file name) exits with instead of 0.</summary>
    public Func<string, IReadOnlyList<string>, int>? ExitCode { get; set; }

    /// <summary>When true, the service manager refuses every timer.</summary>
    public bool RefusesTimers { get; set; }

    /// <inheritdoc/>
    public bool StartTimer(TransientTimer timer, out string error)
    {
        ArgumentNullException.ThrowIfNull(timer);
        lock (_lock)
        {
            if (_started.Count == KeptRuns)
                _started.Dequeue();
            _started.Enqueue(timer);
            error = RefusesTimers ? "refused" : !_timers.Add(timer.Name) ? $"Unit {timer.Name}.timer already exists." : "";
            return error.Length == 0;
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<string>? ListUnits(string pattern)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        var star = pattern.IndexOf('*', StringComparison.Ordinal);
        var (prefix, suffix) = star < 0 ? (pattern, "") : (pattern[..star], pattern[(star + 1)..]);
        lock (_lock)
        {
            return [.. _timers.Select(static t => t + ".timer").Where(u => star < 0 ? u == pattern : u.StartsWith(prefix, StringComparison.Ordinal) && u.EndsWith(suffix, StringComparison.Ordinal))];
        }
    }

    /// <inheritdoc/>
    public void StopUnits(IReadOnlyList<string> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        lock (_lock)
        {
            foreach (var unit in units.Where(static u => u.EndsWith(".timer", StringComparison.Ordinal)))
                _timers.Remove(unit[..^".timer".Length]);
        }
    }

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
            return new CommandResult(exit, "");
        }
    }
}

/// <summary>One program run: its file name and its arguments.</summary>
public sealed record RecordedCommand(string Program, IReadOnlyList<string> Arguments);
