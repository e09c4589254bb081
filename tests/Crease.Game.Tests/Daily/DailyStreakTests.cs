/*
 * Tests the daily streak as plain date arithmetic: the days are passed in, so no test depends on
 * the clock. The first theory chains wins by feeding the state returned by DailyStreak.Win into
 * the next call, while the other two start from a saved state made by hand. DailyStreak.Shown is
 * tested apart from Win, because the number on display can be 0 while the stored streak is not.
 */
using GameComponents.Daily;

namespace Crease.Game.Tests.Daily;

public sealed class DailyStreakTests
{
    /// <summary>Wins in turn, each at a local time (the day is the local date, as the daily play takes it), and the streak and best after each.</summary>
    public static TheoryData<string, string[], int[], int[]> Runs => new()
    {
        { "days in a row", ["2027-01-01 09:00", "2027-01-02 18:30", "2027-01-03 07:15"], [1, 2, 3], [1, 2, 3] },
        { "across midnight", ["2027-01-01 23:59", "2027-01-02 00:01"], [1, 2], [1, 2] },
        { "a skipped day starts again", ["2027-01-01 12:00", "2027-01-02 12:00", "2027-01-04 12:00", "2027-01-05 12:00"], [1, 2, 1, 2], [1, 2, 2, 2] },
        { "a second win the same day", ["2027-01-01 08:00", "2027-01-01 21:00", "2027-01-02 08:00"], [1, 1, 2], [1, 1, 2] },
        { "the clock set back", ["2027-01-05 12:00", "2027-01-06 12:00", "2027-01-03 12:00", "2027-01-07 12:00"], [1, 2, 2, 3], [1, 2, 2, 3] },
        { "over a month and a year's end", ["2027-12-31 22:00", "2028-01-01 10:00", "2028-02-29 10:00", "2028-03-01 10:00"], [1, 2, 1, 2], [1, 2, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_win_adds_to_the_streak_only_on_the_day_after_the_last_win(string run, string[] wins, int[] streaks, int[] bests)
    {
        var state = new DailyStreakState(0, 0, "");
        for (var i = 0; i < wins.Length; i++)
        {
            // Just the date part is kept: 23:59 and 00:01 are two days though two minutes apart,
            // while 08:00 and 21:00 are one.
            var day = DateOnly.FromDateTime(DateTime.ParseExact(wins[i], "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
            var before = state.Streak;
            // A win dated before the last one must not move the last day back. With the clock set
            // back, the win on the 3rd leaves the streak at 2, and the 7th still follows the 6th
            // and makes it 3.
            state = DailyStreak.Win(state, day);
            Assert.True(streaks[i] == state.Streak, $"{run}: after win {i + 1} the streak is {state.Streak}, not {streaks[i]}");
            Assert.Equal(bests[i], state.Best);
            // Grew is about this win alone: after a skipped day the streak falls from 2 to 1, so
            // it must be false there.
            Assert.Equal(state.Streak > before, state.Grew);
        }
    }

    [Theory]
    [InlineData(-3, "2027-01-01", 1, 1, 0)]
    [InlineData(-3, "", 1, 1, 0)]
    [InlineData(4, "not a date", 1, 4, 0)]
    [InlineData(-7, "2027-01-02", 0, 0, 0)]
    public void Saved_values_out_of_shape_never_make_the_streak_negative(int savedStreak, string lastWon, int streakAfterWin, int bestAfterWin, int shownBefore)
    {
        // The saved best is 0 throughout, so a best of 4 after the unreadable date must come from
        // the saved streak of 4, while the streak itself restarts at 1. A saved -3 counts as 0,
        // giving 1 and not -2.
        var saved = new DailyStreakState(savedStreak, 0, lastWon);
        var after = DailyStreak.Win(saved, new DateOnly(2027, 1, 2));

        Assert.Equal((streakAfterWin, bestAfterWin), (after.Streak, after.Best));
        Assert.Equal(shownBefore, DailyStreak.Shown(saved, new DateOnly(2027, 1, 2)));
    }

    /// <summary>
    /// With the last win on the 5th, a win on the 6th would still extend the streak, so 4 shows; on
    /// the 7th a day has been missed and 0 shows. A today before the last win keeps the 4.
    /// </summary>
    [Theory]
    [InlineData("2027-01-05", "2027-01-05", 4)]
    [InlineData("2027-01-05", "2027-01-06", 4)]
    [InlineData("2027-01-05", "2027-01-07", 0)]
    [InlineData("2027-01-05", "2027-01-02", 4)]
    [InlineData("", "2027-01-02", 0)]
    public void The_streak_shows_while_it_can_still_grow(string lastWon, string today, int shown)
        => Assert.Equal(shown, DailyStreak.Shown(new DailyStreakState(4, 6, lastWon), DateOnly.ParseExact(today, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
}
