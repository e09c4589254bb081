namespace GameComponents.LevelMaking;

/// <summary>A candidate of the daily puzzle that the check refused: its seed and why.</summary>
public sealed record DailyRetry(ulong Seed, string Reason);
