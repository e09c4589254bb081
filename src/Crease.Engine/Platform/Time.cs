namespace Crease.Engine;

/// <summary>Game time, real time, frame numbers and the date and time, as of the current frame.</summary>
/// <remarks>
/// Game time stands still while the app is paused; real time does not. Both advance once per frame, before
/// any hook of that frame runs. The date and time come from the host's clock (<see cref="IClock"/>).
/// </remarks>
public static class Time
{
    private static FrameClock Clock => EngineRuntime.Current.Time;

    /// <summary>Seconds of game time since the run started.</summary>
    public static double GameTime => Clock.GameTime;

    /// <summary>Seconds of real time since the run started.</summary>
    public static double RealTime => Clock.RealTime;

    /// <summary>Game-time length of the current frame in seconds.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real-time length of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Number of the current frame, counting from 1.</summary>
    public static long FrameCount => Clock.FrameCount;

    /// <summary>The local date and time.</summary>
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Clock.Clock.UtcNow, Clock.Clock.TimeZone);

    /// <summary>The UTC date and time.</summary>
    public static DateTime UtcNow => Clock.Clock.UtcNow;
}

/// <summary>The frame timing state of one engine run.</summary>
internal sealed class FrameClock(IClock clock)
{
    public IClock Clock { get; set; } = clock;

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public void Advance(double realDelta, bool paused)
    {
        FrameCount++;
        RealTime += realDelta;
        UnscaledDeltaTime = (float)realDelta;
        var gameDelta = paused ? 0 : realDelta;
        GameTime += gameDelta;
        DeltaTime = (float)gameDelta;
    }
}
