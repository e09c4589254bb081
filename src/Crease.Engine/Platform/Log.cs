using System.Text;

namespace Crease.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Information,

    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,

    /// <summary>A failure; the game went on with a default or stopped that work.</summary>
    Error,
}

/// <summary>Receives log lines; called under the log's lock, from any thread.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: information, warnings and errors, sent to every sink of the calling run. Safe from any thread.</summary>
/// <remarks>The sinks belong to the ambient <see cref="RunContext"/>, which flows into the run's tasks and threads.</remarks>
public static class Log
{
    /// <summary>Logs a line at information level.</summary>
    public static void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>Logs a line at warning level.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a line at error level.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line at <paramref name="level"/>.</summary>
    public static void Write(LogLevel level, string message) => RunContext.Current.Log.Write(level, message);

    /// <summary>Attaches a sink to the calling run.</summary>
    public static void AddSink(ILogSink sink) => RunContext.Current.Log.Add(sink);

    /// <summary>Detaches a sink from the calling run (disposing it if it is disposable).</summary>
    public static void RemoveSink(ILogSink sink) => RunContext.Current.Log.Remove(sink);

    /// <summary>Detaches every sink of the calling run.</summary>
    public static void ClearSinks() => RunContext.Current.Log.Clear();
}

/// <summary>The sinks of one run.</summary>
internal sealed class LogSinks
{
    private readonly Lock _lock = new();
    private ILogSink[] _sinks = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
                sink.Write(level, message);
        }
    }

    public void Add(ILogSink sink)
    {
        lock (_lock)
            _sinks = [.. _sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (_lock)
            _sinks = Array.FindAll(_sinks, s => s != sink);
        (sink as IDisposable)?.Dispose();
    }

    public void Clear()
    {
        ILogSink[] old;
        lock (_lock)
        {
            old = _sinks;
            _sinks = [];
        }
        foreach (var sink in old)
            (sink as IDisposable)?.Dispose();
    }
}

/// <summary>Writes log lines to standard error (warnings and errors) and standard output (information).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Information)
            Console.Out.WriteLine(message);
        else
            Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Writes log lines to a file, replaced at each start.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    /// <summary>Opens (and truncates) the log file.</summary>
    public FileLogSink(string path)
    {
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), Encoding.UTF8)
        {
            AutoFlush = true,
        };
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
        => _writer.WriteLine($"{DateTime.UtcNow:O} {level,-11} {message}");

    /// <inheritdoc/>
    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps log lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }

    /// <summary>The messages so far, without levels.</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_entries)
                return _entries.ConvertAll(e => e.Message);
        }
    }

    /// <summary>True when some line equals <paramref name="message"/>.</summary>
    public bool Contains(string message) => Messages.Contains(message);

    /// <summary>Number of lines at <paramref name="level"/>.</summary>
    public int Count(LogLevel level)
    {
        lock (_entries)
            return _entries.Count(e => e.Level == level);
    }

    /// <summary>Forgets the lines so far.</summary>
    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_entries)
            _entries.Add((level, message));
    }
}
