/*
 * Pins down how play sessions become daily reminders. A typical test seeds stored sessions, adds a
 * schedule to the rig, then pauses the host or calls ScheduleNotice, and reads back the stored
 * sessions and the fire times of the pending notifications. Seeding usually comes before
 * AddSchedule, because a schedule that finds no history stores two assumed sessions, 12:30 and
 * 20:30 at three minutes each. The pure choices (merging, spacing, today or tomorrow) are tables
 * of cases, while the launch tests move the clock with Jump.
 */
using System.Globalization;
using Packs.NotificationManager;
using static Crease.Game.Tests.Notifications.NotificationRig;

namespace Crease.Game.Tests.Notifications;

public sealed class DailyScheduleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's clock,
    /// storage or pending reminders.
    /// </summary>
    private readonly NotificationRig _rig = new(start: new DateTime(2026, 3, 2, 9, 0, 0));

    public void Dispose() => _rig.Dispose();

    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    private static TimeSpan Tod(string text) => TimeSpan.Parse(text, CultureInfo.InvariantCulture);

    [Fact]
    public void A_first_launch_at_nine_paused_ten_minutes_later_schedules_tomorrow_nine_and_today_half_past_twelve()
    {
        var schedule = _rig.AddSchedule();
        _rig.Jump(TimeSpan.FromMinutes(10));

        _rig.Host.Pause();

        // This is storage order, not time order: the two assumed sessions were stored when the
        // schedule was added, and the pause appended this launch's.
        Assert.Equal(new[] { Tod("12:30"), Tod("20:30"), Tod("09:00") }, _rig.StoredSessions.Select(s => s.time.TimeOfDay));
        Assert.Equal(10, _rig.StoredSessions[2].length.TotalMinutes, 0.01);
        // The longest session comes first, then 12:30, which beats the equally long 20:30 by being
        // earlier. At 09:10 the 09:00 slot has passed and moves to tomorrow, while 12:30 is still
        // more than an hour off.
        Assert.Equal(new[] { At("2026-03-03 09:00"), At("2026-03-02 12:30") }, _rig.FireTimes);
        Assert.All(_rig.Service.Pending, n =>
        {
            Assert.Equal(DailyReminderSettings.PushId, n.Id);
            Assert.Equal(TimeSpan.FromHours(24), n.RepeatInterval);
            Assert.Equal(("icon_small_0", "icon_large_0"), (n.SmallIcon, n.LargeIcon));
            Assert.Equal(DailyReminderSettings.ChannelId, n.ChannelId);
        });

        // The top list keeps all three times, although only two were scheduled. Lengths are
        // rounded to whole seconds because this launch's is measured by the clock.
        Assert.Equal(new[] { (Tod("09:00"), TimeSpan.FromMinutes(10)), (Tod("12:30"), TimeSpan.FromMinutes(3)), (Tod("20:30"), TimeSpan.FromMinutes(3)) },
            schedule.GetTopTimeOfDay().Select(t => (t.TimeOfDay, Rounded(t.Length))));
    }

    private static TimeSpan Rounded(TimeSpan length) => TimeSpan.FromSeconds(Math.Round(length.TotalSeconds));

    [Fact]
    public void Later_pauses_of_a_launch_replace_its_session_with_the_length_so_far()
    {
        _rig.AddSchedule();
        _rig.Jump(TimeSpan.FromMinutes(10));
        _rig.Host.Pause();
        _rig.Host.Resume();
        _rig.Jump(TimeSpan.FromMinutes(25));
        _rig.Host.Pause();

        Assert.Equal(new[] { Tod("12:30"), Tod("20:30"), Tod("09:00") }, _rig.StoredSessions.Select(s => s.time.TimeOfDay));
        // The length runs from the start of the launch, 10 + 25 minutes, and the second pause
        // overwrites the third record instead of adding a fourth.
        Assert.Equal(35, _rig.StoredSessions[2].length.TotalMinutes, 0.01);
        Assert.Equal(2, _rig.Service.Pending.Count);
    }

    /// <summary>
    /// The window is open at both ends and works in either direction: 9.999 seconds replaces, 10
    /// does not. Full dates are compared, unlike in merging, where only the time of day counts.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(-5, true)]
    [InlineData(9.999, true)]
    [InlineData(10, false)]
    [InlineData(-10, false)]
    [InlineData(86_400, false)] // the same time of day on the next day is another session
    public void A_session_less_than_ten_seconds_from_a_stored_one_replaces_it_and_keeps_the_longer_length(double seconds, bool replaces)
    {
        _rig.Seed(("2026-03-01 09:00", 20));
        var schedule = _rig.AddSchedule();
        // The added session is shorter than the stored 20 minutes, so a replacement must take its
        // time from the new record and its length from the old one.
        var added = Session("2026-03-01 09:00", 5);
        added.time = added.time.AddSeconds(seconds);

        schedule.AddData(added);
        added.length = TimeSpan.FromHours(5); // the caller's record is not the stored one

        var stored = _rig.StoredSessions;
        if (replaces)
        {
            var only = Assert.Single(stored);
            Assert.Equal(added.time, only.time);
            Assert.Equal(TimeSpan.FromMinutes(20), only.length);
        }
        else
        {
            Assert.Equal(2, stored.Count);
            // Five minutes, not the five hours set after the call, shows that AddData stored its
            // own copy.
            Assert.Equal(TimeSpan.FromMinutes(5), stored[1].length);
        }
    }

    /// <summary>
    /// Stored sessions, then the merged ones by time of day, whatever their dates. Lengths add up,
    /// exactly an hour stays apart, and equal lengths merge at the later time. Midnight is not
    /// bridged: 23:50 and 00:10 stay two. In the last row 08:00 joins 08:50 as 11 minutes at 08:50,
    /// which then takes in 09:40 and makes 12.
    /// </summary>
    public static TheoryData<(string, double)[], (string, double)[]> MergeCases => new()
    {
        // 10:00 and 10:40 merge at the longer one's time; the scan restarts; 90 minutes apart stay apart.
        { [("2026-03-01 10:00", 20), ("2026-02-27 10:40", 5), ("2026-03-02 11:30", 30)], [("10:00", 25), ("11:30", 30)] },
        { [("2026-03-01 10:00", 5), ("2026-03-01 11:00", 5)], [("10:00", 5), ("11:00", 5)] },
        { [("2026-03-01 10:00", 5), ("2026-03-01 10:30", 5)], [("10:30", 10)] },
        { [("2026-03-01 23:50", 5), ("2026-03-02 00:10", 5)], [("00:10", 5), ("23:50", 5)] },
        { [("2026-03-01 08:00", 1), ("2026-03-01 08:50", 10), ("2026-03-01 09:40", 1)], [("08:50", 12)] },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Sessions_closer_than_an_hour_in_time_of_day_merge_at_the_time_of_the_longer(
        (string, double)[] stored, (string, double)[] merged)
    {
        _rig.Seed(stored);
        var schedule = _rig.AddSchedule();

        var result = schedule.GetCombinedSessions();

        Assert.Equal(merged.Select(m => (Tod(m.Item1), TimeSpan.FromMinutes(m.Item2))), result.Select(s => (s.time.TimeOfDay, s.length)));
        // Merging is only a view for choosing times; the stored history keeps its separate
        // sessions.
        Assert.Equal(stored.Length, _rig.StoredSessions.Count);
    }

    /// <summary>
    /// Sessions, reminders per day, minutes apart, then the times in the order chosen. With 120
    /// minutes, 20:00 goes first, 21:00 is too close to it and 08:00 follows; with 0, 21:00 is
    /// taken. Exactly 120 minutes is far enough. The distance does not wrap at midnight, so 23:30
    /// and 00:30 both pass. Equal lengths go to the earlier time.
    /// </summary>
    public static TheoryData<(string, double)[], int, int, string[]> ChoiceCases => new()
    {
        { [("2026-03-01 20:00", 50), ("2026-03-01 21:00", 40), ("2026-03-01 08:00", 30)], 2, 120, ["20:00", "08:00"] },
        { [("2026-03-01 20:00", 50), ("2026-03-01 21:00", 40), ("2026-03-01 08:00", 30)], 1, 120, ["20:00"] },
        { [("2026-03-01 20:00", 50), ("2026-03-01 21:00", 40), ("2026-03-01 08:00", 30)], 2, 0, ["20:00", "21:00"] },
        { [("2026-03-01 20:00", 50), ("2026-03-01 21:00", 40), ("2026-03-01 08:00", 30), ("2026-03-01 12:00", 20), ("2026-03-01 13:00", 10)], 3, 120, ["20:00", "08:00", "12:00"] },
        { [("2026-03-01 20:00", 50), ("2026-03-01 22:00", 40)], 2, 120, ["20:00", "22:00"] },
        { [("2026-03-01 23:30", 50), ("2026-03-01 00:30", 40)], 2, 120, ["23:30", "00:30"] },
        { [("2026-03-01 15:00", 10), ("2026-03-01 09:30", 10)], 1, 120, ["09:30"] },
    };

    [Theory]
    [MemberData(nameof(ChoiceCases))]
    public void The_longest_played_times_are_chosen_at_least_the_distance_apart_up_to_the_daily_count(
        (string, double)[] stored, int perDay, int minutesApart, string[] chosen)
    {
        _rig.Seed(stored);
        var schedule = _rig.AddSchedule(s =>
        {
            s.noticePerDay = perDay;
            s.differentMin = minutesApart;
        });

        schedule.ScheduleNotice();

        Assert.Equal(chosen.Select(Tod), _rig.FireTimes.Select(f => f.TimeOfDay));
    }

    /// <summary>
    /// The clock stands at 10:00, so 11:00:00 is exactly an hour ahead and still fires today, while
    /// 10:59:59 waits for tomorrow. 09:00 has already passed and also moves on a day.
    /// </summary>
    [Theory]
    [InlineData("10:30:00", "2026-03-03")]
    [InlineData("10:59:59", "2026-03-03")]
    [InlineData("11:00:00", "2026-03-02")]
    [InlineData("11:30:00", "2026-03-02")]
    [InlineData("09:00:00", "2026-03-03")]
    [InlineData("23:59:00", "2026-03-02")]
    public void A_time_less_than_an_hour_ahead_fires_tomorrow_and_a_later_one_today(string timeOfDay, string day)
    {
        using var rig = new NotificationRig(start: new DateTime(2026, 3, 2, 10, 0, 0));
        // The session is ten days old to show that only its time of day matters.
        rig.Seed(("2026-02-20 " + timeOfDay, 60));
        var schedule = rig.AddSchedule(s => s.noticePerDay = 1);

        schedule.ScheduleNotice();

        Assert.Equal(At(day) + Tod(timeOfDay), Assert.Single(rig.FireTimes));
    }

    [Fact]
    public void Each_pass_replaces_the_reminders_of_the_previous_one_and_leaves_other_ids_alone()
    {
        _rig.Seed(("2026-03-01 20:00", 50), ("2026-03-01 08:00", 30));
        var schedule = _rig.AddSchedule();
        _rig.Service.Schedule(new(77, "other", "Other", "", "", "", At("2026-03-02 18:00"), null));
        schedule.ScheduleNotice();

        // Seed overwrites the whole list, so the second pass must read the storage again to find
        // 14:00 and 18:30.
        _rig.Seed(("2026-03-01 14:00", 50), ("2026-03-01 18:30", 30));
        schedule.ScheduleNotice();

        var reminders = _rig.Service.Pending.Where(n => n.Id == DailyReminderSettings.PushId).Select(n => n.FireTime.TimeOfDay);
        Assert.Equal(new[] { Tod("14:00"), Tod("18:30") }, reminders);
        Assert.Single(_rig.Service.Pending, n => n.Id == 77);
    }

    [Fact]
    public void Clearing_the_history_restores_the_assumed_sessions_and_stops_recording_this_launch()
    {
        var schedule = _rig.AddSchedule();
        _rig.Jump(TimeSpan.FromMinutes(10));
        _rig.Host.Pause();
        _rig.Host.Resume();
        Assert.Equal(3, _rig.StoredSessions.Count);

        _rig.Instance.ResetNotice();

        Assert.Same(schedule, _rig.Instance.Instance);
        Assert.Null(schedule.CurrentSession);
        Assert.Equal(new[] { (Tod("12:30"), TimeSpan.FromMinutes(3)), (Tod("20:30"), TimeSpan.FromMinutes(3)) },
            _rig.StoredSessions.Select(s => (s.time.TimeOfDay, s.length)));
        Assert.Equal(2, _rig.Service.Pending.Count); // already scheduled reminders stay

        _rig.Jump(TimeSpan.FromMinutes(10));
        _rig.Host.Pause();

        // With no current session, this pause has nothing to record.
        Assert.Equal(2, _rig.StoredSessions.Count);
        // The pause still schedules, now from the assumed sessions alone: at 09:20 both lie more
        // than an hour ahead, so the 09:00 reminder for tomorrow is gone.
        Assert.Equal(new[] { At("2026-03-02 12:30"), At("2026-03-02 20:30") }, _rig.FireTimes);
    }

    [Fact]
    public void A_stored_empty_reference_under_sessions_counts_as_no_history()
    {
        // The key exists but holds null, which is a different case from a missing key.
        _rig.Storage.SetData("Sessions", null);

        _rig.AddSchedule();

        Assert.Equal(2, _rig.StoredSessions.Count);
        // StoredSessions would hand out a fresh empty list for null, so getting the same object
        // twice shows that a real list took its place.
        Assert.Same(_rig.StoredSessions, _rig.Storage.Data.GetData<List<NotificationDailySchedule.SessionData>?>("Sessions", null));
    }
}
