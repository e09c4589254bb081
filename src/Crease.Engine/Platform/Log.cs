using System.Text;

namespace Crease.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for the game's developers and its tests (where a level's solution taps fall); the console shows it only when asked.</summary>
    Debug,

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

    /// <summary>Logs a line at debug level.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Logs a line at warning level.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a line at error level.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line at <paramref name="level"/>; never throws.</summary>
    /// <remarks>
    /// A sink that throws (a full disk under the log file, a closed console) loses that line and is tried again
    /// with the next one; the other sinks still get it. Error handlers log, so a failing sink must not turn a
    /// handled error into one that escapes.
    /// </remarks>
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
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (Exception)
                {
                    // Nowhere safe is left to report it: the sink that failed is the report's channel.
                }
            }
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
    /// <summary>True to print debug lines too (on standard output, as information); they are left out otherwise.</summary>
    public bool ShowDebug { get; init; }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !ShowDebug)
            return;
        if (level is LogLevel.Information or LogLevel.Debug)
            Console.Out.WriteLine(message);
        else
            Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Writes log lines to a file, made anew at each start (the previous run's kept beside it) and bounded within a run.</summary>
/// <remarks>
/// The file is made anew: an old regular file is moved aside as the first of the moved-aside files
/// ("crease.1.log", the older ones shifted up), so the previous run's log is there to read after a start; a
/// link in its place is removed, so a write never follows a link out of the folder. The file must be a regular file. A file that would grow past its size bound is moved
/// aside first ("crease.log" becomes "crease.1.log", the older ones shifted up, the oldest beyond the number
/// kept deleted), so a run that lasts for days never fills the disk its saves need. While the file cannot be
/// written (a full disk, say) lines are dropped; the sink tries again after <see cref="RetryInterval"/> and,
/// when a write works again, first notes how many lines were lost.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How long the sink waits after a failed write before it tries the file again.</summary>
    public static TimeSpan RetryInterval { get; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest log file by default; past it the file is moved aside.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many moved-aside files are kept by default.</summary>
    public const int DefaultRotatedFiles = 2;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _rotatedFiles;
    private FileStream _stream;
    private readonly Func<DateTime> _now;
    private readonly byte[] _buffer = new byte[4096];
    private DateTime _retryAt;
    private long _lost;

    /// <summary>Makes the log file anew.</summary>
    /// <exception cref="IOException">The file cannot be made (a directory in its place, a full disk, a read-only folder).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public FileLogSink(string path)
        : this(path, static () => DateTime.UtcNow)
    {
    }

    /// <summary>Makes the log file anew, with <paramref name="now"/> as the clock of the time stamps and retries.</summary>
    public FileLogSink(string path, Func<DateTime> now)
        : this(path, now, DefaultMaxBytes, DefaultRotatedFiles)
    {
    }

    /// <summary>Makes the log file anew, bounded to <paramref name="maxBytes"/> per file and <paramref name="rotatedFiles"/> files moved aside.</summary>
    public FileLogSink(string path, Func<DateTime> now, long maxBytes, int rotatedFiles)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(now);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(rotatedFiles);
        _path = path;
        _now = now;
        _maxBytes = maxBytes;
        _rotatedFiles = rotatedFiles;
        if (rotatedFiles > 0 && SafeFiles.KindOf(path) == FileEntryKind.Regular)
            KeepPrevious();
        _stream = SafeFiles.CreateNew(path);
    }

    /// <summary>Moves the file a previous run left aside, as the first moved-aside file; where that fails it is replaced as before.</summary>
    private void KeepPrevious()
    {
        try
        {
            ShiftRotated();
            File.Move(_path, RotatedPath(1), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The new run's log matters more than the old one's.
        }
    }

    /// <summary>Makes room for a new first moved-aside file: the oldest goes, the others move up one.</summary>
    private void ShiftRotated()
    {
        SafeFiles.RemoveForReplace(RotatedPath(_rotatedFiles));
        for (var i = _rotatedFiles - 1; i >= 1; i--)
        {
            if (SafeFiles.KindOf(RotatedPath(i)) is FileEntryKind.Regular or FileEntryKind.Link)
                File.Move(RotatedPath(i), RotatedPath(i + 1), overwrite: true);
        }
    }

    /// <summary>The path of the <paramref name="index"/>-th moved-aside file: "crease.log" becomes "crease.1.log".</summary>
    public string RotatedPath(int index)
        => Path.ChangeExtension(_path, null) + "." + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(_path);

    /// <summary>Lines dropped since the last write that worked.</summary>
    public long LostLines => _lost;

    /// <summary>True to write debug lines too; they are left out otherwise.</summary>
    public bool WriteDebug { get; init; }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !WriteDebug)
            return;
        var now = _now();
        if (_lost > 0 && now < _retryAt)
        {
            _lost++;
            return;
        }
        try
        {
            if (_lost > 0)
                WriteLine($"{now:O} {LogLevel.Warning,-11} {_lost} log lines were lost: the log file could not be written.");
            WriteLine($"{now:O} {level,-11} {message}");
            _lost = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _lost++;
            _retryAt = now + RetryInterval;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _stream.Dispose();

    private void WriteLine(string line)
    {
        var length = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        var buffer = length <= _buffer.Length ? _buffer : new byte[length];
        var count = Encoding.UTF8.GetBytes(line, buffer);
        buffer[count++] = (byte)'\n';
        if (_stream.Position > 0 && _stream.Position + count > _maxBytes)
            Rotate();
        var start = _stream.Position;
        try
        {
            _stream.Write(buffer, 0, count);
            _stream.Flush();
        }
        catch
        {
            // A line cut short by a full disk would glue itself to the next one.
            TryTruncate(start);
            throw;
        }
    }

    // Moves the full file aside and starts a new one; where that cannot be done the file starts over in place,
    // so the bound holds whatever stands in the way.
    private void Rotate()
    {
        try
        {
            if (_rotatedFiles > 0)
            {
                ShiftRotated();
                // The new file is made first, so that a failure leaves the old one in use.
                var temporary = AtomicFile.TemporaryPath(_path);
                var next = SafeFiles.CreateNew(temporary);
                try
                {
                    File.Move(_path, RotatedPath(1), overwrite: true);
                    File.Move(temporary, _path, overwrite: true);
                }
                catch
                {
                    next.Dispose();
                    File.Delete(temporary);
                    throw;
                }
                _stream.Dispose();
                _stream = next;
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        TryTruncate(0);
    }

    private void TryTruncate(long length)
    {
        try
        {
            _stream.SetLength(length);
            _stream.Position = length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }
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
