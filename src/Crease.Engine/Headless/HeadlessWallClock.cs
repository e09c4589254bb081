namespace Crease.Engine.Headless;

/// <summary>A headless run's wall clock: the date of <c>start</c> (and its local zone), moved on by each frame's step.</summary>
/// <remarks>A test that jumps the date (a night passing between two frames) advances the provider it started from, a
/// <c>FakeTimeProvider</c> say; the frames' steps add to that.</remarks>
internal sealed class HeadlessWallClock(TimeProvider start) : IClock
{
    private TimeSpan _stepped;

    /// <inheritdoc/>
    public DateTime UtcNow => start.GetUtcNow().UtcDateTime + _stepped;

    /// <inheritdoc/>
    public TimeZoneInfo TimeZone => start.LocalTimeZone;

    /// <summary>One frame's step.</summary>
    public void Advance(TimeSpan step) => _stepped += step;

    /// <summary>A provider that stands still at <paramref name="utc"/> in <paramref name="zone"/>: a run's start when no test gives one.</summary>
    public static TimeProvider At(DateTime utc, TimeZoneInfo zone) => new Fixed(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)), zone);

    private sealed class Fixed(DateTimeOffset utc, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => utc;

        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
