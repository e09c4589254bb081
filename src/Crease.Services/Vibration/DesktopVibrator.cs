namespace Crease.Services.Vibration;

/// <summary>The desktop's vibrator: keeps a record of each request and turns it into a short visual pulse.</summary>
/// <remarks>
/// A desktop cannot buzz, so a request lights up <see cref="PulseStrength"/> for its length (at least
/// <see cref="MinimumPulseSeconds"/>) in real time; a <see cref="VibrationPulseView"/> shows it. Main thread.
/// </remarks>
public sealed class DesktopVibrator : IVibrator
{
    /// <summary>Length of the parameterless buzz.</summary>
    public const long DefaultMilliseconds = 50;

    /// <summary>How many recent requests <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 64;

    /// <summary>The shortest pulse shown, so that a 50 ms buzz is still seen.</summary>
    public const double MinimumPulseSeconds = 0.08;

    private readonly Queue<VibrationRequest> _recent = new(RecentCapacity);
    private readonly Func<double> _realTime;
    private double _pulseStart;
    private double _pulseEnd;

    /// <summary>A vibrator that reads the engine's real time.</summary>
    public DesktopVibrator() : this(static () => Crease.Engine.Time.RealTime)
    {
    }

    /// <summary>A vibrator that reads the time (seconds) from <paramref name="realTime"/>.</summary>
    public DesktopVibrator(Func<double> realTime)
    {
        _realTime = realTime ?? throw new ArgumentNullException(nameof(realTime));
    }

    /// <summary>Raised for each request, after it was recorded.</summary>
    public event Action<VibrationRequest>? Requested;

    /// <summary>Number of requests since start.</summary>
    public int RequestCount { get; private set; }

    /// <summary>The latest requests, oldest first, at most <see cref="RecentCapacity"/>.</summary>
    public IReadOnlyList<VibrationRequest> Recent => [.. _recent];

    /// <summary>1 at the start of a pulse, falling to 0 at its end; 0 when no pulse runs.</summary>
    public float PulseStrength
    {
        get
        {
            var now = _realTime();
            if (now >= _pulseEnd || _pulseEnd <= _pulseStart)
                return 0;
            return (float)Math.Clamp((_pulseEnd - now) / (_pulseEnd - _pulseStart), 0, 1);
        }
    }

    /// <inheritdoc/>
    public void Vibrate() => Record(VibrationRequest.ForDuration(DefaultMilliseconds) with { Kind = VibrationRequestKind.Default });

    /// <inheritdoc/>
    public void Vibrate(long milliseconds) => Record(VibrationRequest.ForDuration(milliseconds));

    /// <inheritdoc/>
    public void Vibrate(IReadOnlyList<long> pattern, int repeat) => Record(VibrationRequest.ForPattern(pattern, repeat));

    /// <inheritdoc/>
    public void Cancel()
    {
        _pulseEnd = _pulseStart;
        Record(new VibrationRequest(VibrationRequestKind.Cancel, 0, [], -1));
    }

    private void Record(VibrationRequest request)
    {
        if (_recent.Count == RecentCapacity)
            _recent.Dequeue();
        _recent.Enqueue(request);
        RequestCount++;
        if (request.Kind != VibrationRequestKind.Cancel && request.Milliseconds > 0)
        {
            _pulseStart = _realTime();
            _pulseEnd = _pulseStart + Math.Max(MinimumPulseSeconds, request.Milliseconds / 1000.0);
        }
        Requested?.Invoke(request);
    }
}
