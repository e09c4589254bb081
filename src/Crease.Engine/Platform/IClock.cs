namespace Crease.Engine;

/// <summary>The wall clock and time zone the engine reads; hosts inject their own.</summary>
public interface IClock
{
    /// <summary>The current UTC date and time.</summary>
    DateTime UtcNow { get; }

    /// <summary>The local time zone.</summary>
    TimeZoneInfo TimeZone { get; }
}

/// <summary>The machine's real clock and time zone.</summary>
public sealed class SystemClock : IClock
{
    /// <inheritdoc/>
    public DateTime UtcNow => DateTime.UtcNow;

    /// <inheritdoc/>
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A clock that tests set and advance by hand; the headless host advances it with each frame.</summary>
public sealed class ManualClock(DateTime utcStart, TimeZoneInfo? timeZone = null) : IClock
{
    /// <inheritdoc/>
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);

    /// <inheritdoc/>
    public TimeZoneInfo TimeZone { get; set; } = timeZone ?? TimeZoneInfo.Utc;

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan span) => UtcNow += span;
}
