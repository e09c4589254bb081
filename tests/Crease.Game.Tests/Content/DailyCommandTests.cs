/*
 * Runs the daily puzzle command in-process against the fixture's content paths and checks its exit
 * code, its printed text and the picture it draws. String writers take the place of the console,
 * and each test has a temporary folder that is deleted afterwards.
 */
using Crease.Content.Levels;

namespace Crease.Game.Tests.Content;

public sealed class DailyCommandTests : IDisposable
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-daily-command-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Levels_daily_prints_the_dates_puzzle_with_its_seed_retries_and_report_row_and_draws_its_picture()
    {
        var picture = Path.Combine(_directory, "daily.png");
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var exit = DailyCommand.Run(ContentFixture.Paths, "2027-01-01", picture, output, errors);

        var text = output.ToString();
        Assert.True(exit == 0, errors.ToString());
        // The seed is the date's digits read as one number: 2027-01-01 gives 20270101.
        Assert.Contains("seed: 20270101", text, StringComparison.Ordinal);
        Assert.Contains("\"name\": \"Daily 2027-01-01\"", text, StringComparison.Ordinal);
        Assert.Contains("\"success\": [", text, StringComparison.Ordinal);
        // The report row is the puzzle's name and five numbers, the first of them between 3 and 6.
        Assert.Matches(@"Daily 2027-01-01\s+[3-6]\s+\d+\s+\d+\s+\d+\s+\d+", text);
        Assert.True(new FileInfo(picture).Length > 100);
    }

    [Fact]
    public void Levels_daily_refuses_a_date_it_cannot_read()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        // The date is real but not in the accepted form, so the command returns 2 and its error
        // text names the form it expects.
        Assert.Equal(2, DailyCommand.Run(ContentFixture.Paths, "1 January 2027", null, output, errors));
        Assert.Contains("yyyy-MM-dd", errors.ToString(), StringComparison.Ordinal);
    }
}
