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
