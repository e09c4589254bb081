using System.Globalization;

namespace GameComponents.Daily;

/// <summary>
/// The days-in-a-row count of daily puzzles won: what a win does to it, and what it shows on a given day.
/// Dates are kept as yyyy-MM-dd.
/// </summary>
/// <remarks>
/// A win of the day after the last win adds one; a later day starts again at 1; a second win on the same day
/// changes nothing; a day earlier than the last win (a clock set back) neither adds nor resets.
/// </remarks>
public static class DailyStreak
{
    /// <summary>The form the last win's date is saved in.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The saved values after a win of <paramref name="day"/>'s puzzle, and whether the streak grew.</summary>
    public static DailyStreakState Win(DailyStreakState before, DateOnly day)
    {
        var streak = Math.Max(0, before.Streak);
        var best = Math.Max(before.Best, streak);
        var last = ParseDate(before.LastWon);
        var text = day.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (last is { } lastDay && day <= lastDay)
            return before with { Streak = streak, Best = best, Grew = false };
        var next = last is { } previous && day == previous.AddDays(1) && streak > 0 ? streak + 1 : 1;
        return new DailyStreakState(next, Math.Max(best, next), text) { Grew = next > streak };
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: the saved one while it can still grow (last won today or yesterday, or a clock set back), else 0.</summary>
    public static int Shown(DailyStreakState state, DateOnly today)
    {
        if (ParseDate(state.LastWon) is not { } last)
            return 0;
        return today <= last.AddDays(1) ? Math.Max(0, state.Streak) : 0;
    }

    /// <summary>A saved date, or nothing when the text is not one.</summary>
    public static DateOnly? ParseDate(string? text)
        => DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;
}
