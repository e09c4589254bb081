/*
 * Checks CommandLine.Parse from both sides: good arguments give a filled CommandLine and a null
 * error, bad ones give null and a message. Parsing is tested directly, without starting the app.
 */
namespace Crease.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--frames", "120", "--seconds", "2.5", "--size", "720x1280", "--screenshot", "a.png", "--stats", "--win-captures", "/tmp/wins", "--levels", "/tmp/levels", "--play-code", "AWNg-_x", "--theme", "night"],
            out var error);

        Assert.Null(error);
        // The whole object is compared, so a value landing in the wrong property fails as well.
        // SizeGiven is set by --size alongside the width and height.
        Assert.Equal(
            new CommandLine { DataDirectory = "/tmp/d", Frames = 120, Seconds = 2.5, Width = 720, Height = 1280, SizeGiven = true, Screenshot = "a.png", Stats = true, WinCaptures = "/tmp/wins", Levels = "/tmp/levels", PlayCode = "AWNg-_x", Theme = "night" },
            options);
    }

    [Fact]
    public void The_measuring_options_are_read()
    {
        var options = CommandLine.Parse(
            ["--level", "30", "--fold-loop", "--popups", "8", "--content", "/tmp/c", "--smooth-edges", "off", "--stats", "--stats-skip", "60", "--clock-rate", "4"],
            out var error);

        Assert.Null(error);
        Assert.Equal(
            new CommandLine { Level = 30, FoldLoop = true, Popups = 8, ContentDirectory = "/tmp/c", SmoothEdges = false, Stats = true, StatsSkip = 60, ClockRate = 4 },
            options);
        // SmoothEdges has three states: on, off, and null when the option is absent. ClockRate
        // instead falls back to 1.
        Assert.True(CommandLine.Parse(["--smooth-edges", "on"], out _)!.SmoothEdges);
        Assert.Null(CommandLine.Parse([], out _)!.SmoothEdges);
        Assert.Equal(1, CommandLine.Parse([], out _)!.ClockRate);
    }

    /// <summary>
    /// The cases cover missing values, numbers out of range, malformed text and options that
    /// exclude each other. Eight popups are accepted above, while 0 and 9 are refused here. In
    /// "--screenshot --stats" the next option is not taken as the file name, and --headless cannot
    /// go with --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--play-code")]
    [InlineData("--play-code", "")]
    [InlineData("--popups", "0")]
    [InlineData("--popups", "9")]
    [InlineData("--popups")]
    [InlineData("--fold-loop", "--autoplay")]
    [InlineData("--smooth-edges", "yes")]
    [InlineData("--smooth-edges")]
    [InlineData("--stats-skip", "-1")]
    [InlineData("--clock-rate", "0.5")]
    [InlineData("--clock-rate", "9")]
    [InlineData("--clock-rate")]
    [InlineData("--content")]
    [InlineData("--theme")]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--stats")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--win-captures")]
    [InlineData("--levels")]
    [InlineData("--language", "Vietnamese,ChineseTraditional")]
    [InlineData("--language", "3")]
    [InlineData("--language", "english")]
    [InlineData("--win-captures", "--autoplay")]
    [InlineData("--headless", "--autoplay", "--win-captures", "wins")]
    public void A_bad_option_or_value_is_refused_with_a_message(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        // A null result alone is not enough: the caller also needs some text to show.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
