namespace GameComponents.Daily;

/// <summary>The saved streak values: days in a row, the best run, and the date of the last win (yyyy-MM-dd, empty before the first).</summary>
public readonly record struct DailyStreakState(int Streak, int Best, string LastWon)
{
    /// <summary>True when the win that made this state added to the streak.</summary>
    public bool Grew { get; init; }
}
