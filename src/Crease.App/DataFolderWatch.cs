using Crease.Engine;

namespace Crease.App;

/// <summary>Checks once a second, on a timer thread, that the run's data folder and its lock are still there, and makes them again when they are not.</summary>
/// <remarks>A folder deleted while the game runs would otherwise leave no lock, so a second copy could start beside this one; the log
/// file goes with it and is made again too. The check runs off the frame loop, so a still window is not woken for it.</remarks>
internal sealed class DataFolderWatch : IDisposable
{
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(1);

    private readonly DataFolder _folder;
    private readonly Action _reopenLog;
    private readonly Lock _lock = new();
    private readonly Timer? _timer;
    private bool _disposed;

    /// <summary>Starts watching <paramref name="folder"/> when the run holds it; <paramref name="reopenLog"/> makes the log file again.</summary>
    public DataFolderWatch(DataFolder folder, Action reopenLog)
    {
        _folder = folder;
        _reopenLog = reopenLog;
        if (folder.State == DataFolderState.Ready)
            _timer = new Timer(_ => Check(), null, _interval, _interval);
    }

    /// <summary>Stops watching; a check under way finishes first.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _timer?.Dispose();
        }
    }

    private void Check()
    {
        lock (_lock)
        {
            if (_disposed || _folder.KeepHeld() is not { } note)
                return;
            _reopenLog();
            Log.Warning(note + ".");
        }
    }
}
