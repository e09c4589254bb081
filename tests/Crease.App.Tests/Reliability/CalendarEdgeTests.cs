using System.Globalization;

namespace Crease.App.Tests.Reliability;

/// <summary>The game on a clock at the far ends of the calendar: the daily schedule, the reminders and the daily puzzle never throw.</summary>
public sealed class CalendarEdgeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("crease-calendar-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("9999-12-31T00:00:00")]
    [InlineData("9999-12-31T12:30:00")]
    [InlineData("9999-12-31T23:30:00")]
    [InlineData("0001-01-01T00:00:00")]
    public void A_clock_at_the_end_of_the_calendar_plays_and_saves_without_an_exception(string clock)
    {
        var start = DateTime.SpecifyKind(DateTime.Parse(clock, CultureInfo.InvariantCulture), DateTimeKind.Utc);
        using (var game = GameInProcess.Start(_data, clockStart: start))
        {
            game.Until(() => game.PlayingPaper is not null, "the first level takes taps");
            game.Wait(2);
            // A pause is a save pass: the session is recorded and the day's reminders planned.
            game.Host.Pause();
            game.Host.Step();
            game.Host.Resume();
            game.Wait(1);
            game.Host.Pause();
            game.Host.Step();

            Assert.Empty(game.Problems.Exceptions);
        }
        using var again = GameInProcess.Start(_data, clockStart: start);
        again.Until(() => again.PlayingPaper is not null, "the level takes taps after a restart");
        Assert.Empty(again.Problems.Exceptions);
    }
}
