using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Crease.Engine;

namespace Crease.Services.Analytics;

/// <summary>The desktop analytics service: every event and user property becomes one JSON line, with its UTC time, in a file in the data directory.</summary>
/// <remarks>
/// <para>Lines wait in memory and go to the file in batches: when <see cref="AnalyticsSettings.BatchSize"/> lines
/// wait, when the oldest has waited <see cref="AnalyticsSettings.FlushSeconds"/>, when the app is paused (closing
/// the window pauses first) and when the service is disposed. A file that would grow past
/// <see cref="AnalyticsSettings.MaxFileBytes"/> is moved aside first ("analytics.1.jsonl", the older ones
/// shifted up, the oldest beyond <see cref="AnalyticsSettings.RotatedFiles"/> deleted).</para>
/// <para>A line holds "time", "type" ("event" or "user_property"), "name", and "parameters" (an object, integers as
/// numbers) or "value"; in a development run (<see cref="Development"/>) also "development": true, so that what a
/// source build records is told apart from a player's. Nothing else is written: no device, user or machine names.</para>
/// <para>Main thread only, except <see cref="CheckAndFixDependenciesAsync"/>, which works on a pool thread.
/// A file that cannot be written costs a warning; its lines wait for the next write, up to
/// <see cref="MaxWaitingLines"/>, beyond which the oldest are dropped.</para>
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    /// <summary>Lines kept in memory at most while the file cannot be written.</summary>
    public const int MaxWaitingLines = 5000;

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Queue<byte[]> _waiting = new();
    private readonly Func<DateTime> _utcNow;
    private readonly EngineRuntime? _runtime;
    private DateTime _oldestWaiting;
    private bool _writeFailing;
    private bool _disposed;

    /// <summary>A service writing to <paramref name="directory"/> (the data directory when null; memory only when there is none).</summary>
    /// <param name="settings">Batches, size limit and dependency outcome.</param>
    /// <param name="directory">Where the file goes; null for <see cref="Application.PersistentDataPath"/>.</param>
    /// <param name="utcNow">The clock of the line times; the engine's <see cref="Time.UtcNow"/> when null.</param>
    /// <param name="development">Marks every line as coming from a development run; by default the run's <see cref="Application.IsDevelopmentBuild"/>.</param>
    public JsonLinesAnalytics(AnalyticsSettings settings, string? directory = null, Func<DateTime>? utcNow = null, bool? development = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Development = development ?? (EngineRuntime.HasCurrent && Application.IsDevelopmentBuild);
        Directory = directory ?? (EngineRuntime.HasCurrent ? Application.PersistentDataPath : null);
        FilePath = Directory is null ? null : Path.Combine(Directory, settings.FileName);
        _utcNow = utcNow ?? (() => Time.UtcNow);
        if (EngineRuntime.HasCurrent)
        {
            _runtime = EngineRuntime.Current;
            _runtime.PauseChanged += OnPauseChanged;
        }
        if (FilePath is null)
            Log.Info("Analytics has no data directory; events are not written anywhere.");
    }

    /// <summary>The settings in use.</summary>
    public AnalyticsSettings Settings { get; }

    /// <summary>True when every line is marked as coming from a development run.</summary>
    public bool Development { get; }

    /// <summary>The folder of the file, or null when nothing is written.</summary>
    public string? Directory { get; }

    /// <summary>The file the lines go to, or null when nothing is written.</summary>
    public string? FilePath { get; }

    /// <summary>Number of lines waiting to be written.</summary>
    public int WaitingLines => _waiting.Count;

    /// <inheritdoc/>
    public void LogEvent(string name) => LogEvent(name, []);

    /// <inheritdoc/>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        parameters ??= [];
        Append(writer =>
        {
            writer.WriteString("type", "event");
            writer.WriteString("name", name ?? "");
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                if (parameter.IsInteger)
                    writer.WriteNumber(parameter.Name, parameter.Integer);
                else
                    writer.WriteString(parameter.Name, parameter.Text);
            }
            writer.WriteEndObject();
        });
    }

    /// <inheritdoc/>
    public void SetUserProperty(string name, string value) => Append(writer =>
    {
        writer.WriteString("type", "user_property");
        writer.WriteString("name", name ?? "");
        writer.WriteString("value", value ?? "");
    });

    /// <inheritdoc/>
    /// <remarks>Creates the data directory if it is missing; reports <see cref="AnalyticsDependencyStatus.NoPermission"/> when it cannot, else the configured status.</remarks>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        var configured = Settings.DependencyStatus;
        var directory = Directory;
        return Task.Run(() =>
        {
            if (configured != AnalyticsDependencyStatus.Available || directory is null)
                return configured;
            try
            {
                System.IO.Directory.CreateDirectory(directory);
                return AnalyticsDependencyStatus.Available;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return AnalyticsDependencyStatus.NoPermission;
            }
        });
    }

    /// <summary>Writes the waiting lines to the file now.</summary>
    public void Flush()
    {
        if (_waiting.Count == 0)
            return;
        if (FilePath is null)
        {
            _waiting.Clear();
            return;
        }
        var bytes = 0L;
        foreach (var line in _waiting)
            bytes += line.Length;
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            RotateIfFull(bytes);
            // Appending follows links and waits on FIFOs: whatever is not a plain file goes first.
            if (SafeFiles.KindOf(FilePath!) is FileEntryKind.Link or FileEntryKind.Special)
                SafeFiles.RemoveForReplace(FilePath!);
            using (var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                foreach (var line in _waiting)
                    stream.Write(line);
            }
            _waiting.Clear();
            if (_writeFailing)
                Log.Info($"Analytics events are written to {FilePath} again.");
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
                Log.Warning($"Analytics events could not be written to {FilePath} ({ex.Message}); they wait for the next write.");
            _writeFailing = true;
        }
    }

    /// <summary>Writes what waits and stops listening to the app's pauses.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_runtime is not null)
            _runtime.PauseChanged -= OnPauseChanged;
        Flush();
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
            Flush();
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        var now = _utcNow();
        _line.Clear();
        using (var writer = new Utf8JsonWriter(_line))
        {
            writer.WriteStartObject();
            writer.WriteString("time", now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            if (Development)
                writer.WriteBoolean("development", true);
            body(writer);
            writer.WriteEndObject();
        }
        var line = new byte[_line.WrittenCount + 1];
        _line.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';

        if (_waiting.Count == 0)
            _oldestWaiting = now;
        _waiting.Enqueue(line);
        if (_waiting.Count > MaxWaitingLines)
            _waiting.Dequeue();
        if (_waiting.Count >= Settings.BatchSize || (now - _oldestWaiting).TotalSeconds >= Settings.FlushSeconds)
            Flush();
    }

    private void RotateIfFull(long incoming)
    {
        var current = new FileInfo(FilePath!);
        if (!current.Exists || current.Length == 0 || current.Length + incoming <= Settings.MaxFileBytes)
            return;
        if (Settings.RotatedFiles == 0)
        {
            current.Delete();
            return;
        }
        File.Delete(RotatedPath(Settings.RotatedFiles));
        for (var i = Settings.RotatedFiles - 1; i >= 1; i--)
        {
            var older = RotatedPath(i);
            if (File.Exists(older))
                File.Move(older, RotatedPath(i + 1), overwrite: true);
        }
        File.Move(FilePath!, RotatedPath(1), overwrite: true);
    }

    /// <summary>The path of the <paramref name="index"/>-th moved-aside file: "analytics.jsonl" becomes "analytics.1.jsonl".</summary>
    public string RotatedPath(int index)
    {
        var path = FilePath ?? Settings.FileName;
        var extension = Path.GetExtension(path);
        return Path.ChangeExtension(path, null) + "." + index.ToString(CultureInfo.InvariantCulture) + extension;
    }
}
