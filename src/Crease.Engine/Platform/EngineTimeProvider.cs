namespace Crease.Engine;

/// <summary>A run's clock as a <see cref="TimeProvider"/>: time moves with the run's frames, and timers fire on the main thread.</summary>
/// <remarks>
/// Timestamps follow the run's real time (the sum of its frame steps, moving while paused too), the date and
/// time come from the run's wall clock. A timer fires in the first frame whose real time reaches its due time,
/// right after time advanced and before any hook runs, so a headless run with a fast fixed step plays every
/// timer of the game and its services exactly as a window run would. Timers may be made and changed from any
/// thread; their callbacks run only on the thread that runs the frames.
/// </remarks>
public sealed class EngineTimeProvider : TimeProvider
{
    private const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private readonly FrameClock _clock;
    private readonly Lock _lock = new();
    private readonly List<FrameTimer> _timers = [];
    private readonly List<FrameTimer> _due = [];

    internal EngineTimeProvider(FrameClock clock) => _clock = clock;

    /// <inheritdoc/>
    public override long TimestampFrequency => TicksPerSecond;

    /// <summary>Number of timers waiting to fire.</summary>
    public int PendingTimers
    {
        get
        {
            lock (_lock)
                return _timers.Count;
        }
    }

    /// <summary>Seconds of real time until the first timer is due (0 when one is due now); infinity with none.</summary>
    public double SecondsUntilNextTimer
    {
        get
        {
            var now = Now;
            var first = long.MaxValue;
            lock (_lock)
            {
                foreach (var timer in _timers)
                    first = Math.Min(first, timer.DueAt);
            }
            return first == long.MaxValue ? double.PositiveInfinity : Math.Max(0, first - now) / (double)TicksPerSecond;
        }
    }

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(_clock.Clock.UtcNow, DateTimeKind.Utc));

    /// <inheritdoc/>
    public override TimeZoneInfo LocalTimeZone => _clock.Clock.TimeZone;

    /// <inheritdoc/>
    public override long GetTimestamp() => Now;

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private long Now => (long)Math.Round(_clock.RealTime * TicksPerSecond);

    /// <summary>Fires the timers that are due; the frame loop calls it right after time advanced.</summary>
    internal void Fire()
    {
        var now = Now;
        lock (_lock)
        {
            if (_timers.Count == 0)
                return;
            foreach (var timer in _timers)
            {
                if (timer.DueAt <= now)
                    _due.Add(timer);
            }
            if (_due.Count == 0)
                return;
            _due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
            foreach (var timer in _due)
                timer.Advance(now);
            _timers.RemoveAll(static t => t.DueAt == long.MaxValue);
        }
        try
        {
            foreach (var timer in _due)
            {
                try
                {
                    timer.Invoke();
                }
                catch (Exception ex)
                {
                    Log.Error($"A timer callback failed: {ex}");
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    private void Schedule(FrameTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_lock)
        {
            var infinite = dueTime == Timeout.InfiniteTimeSpan;
            timer.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            timer.DueAt = infinite ? long.MaxValue : Now + Math.Max(0, dueTime.Ticks);
            var listed = _timers.Contains(timer);
            if (infinite && listed)
                _timers.Remove(timer);
            else if (!infinite && !listed)
                _timers.Add(timer);
        }
    }

    private void Remove(FrameTimer timer)
    {
        lock (_lock)
        {
            timer.DueAt = long.MaxValue;
            _timers.Remove(timer);
        }
    }

    private sealed class FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private bool _disposed;

        public long DueAt { get; set; } = long.MaxValue;

        public long Period { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Volatile.Read(ref _disposed))
                return false;
            owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Advance(long now)
            => DueAt = Period > 0 ? Math.Max(DueAt + Period, now + 1) : long.MaxValue;

        public void Invoke()
        {
            if (!Volatile.Read(ref _disposed))
                callback(state);
        }

        public void Dispose()
        {
            Volatile.Write(ref _disposed, true);
            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
