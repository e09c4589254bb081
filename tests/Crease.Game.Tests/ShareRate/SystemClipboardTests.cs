/*
 * Checks which clipboard programs are picked for a Linux display and that a failed copy ends in
 * false and a warning. Commands and environment lookups are passed in, so no real display or
 * clipboard is needed. Log is global, so the sink is added and removed around each test.
 */
using Crease.Engine;
using Crease.Services.Share;

namespace Crease.Game.Tests.ShareRate;

public sealed class SystemClipboardTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public SystemClipboardTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    [Theory]
    [InlineData(null, null, "")]
    [InlineData(null, ":0", "xclip -selection clipboard|xsel --clipboard --input")]
    [InlineData("wayland-0", null, "wl-copy")]
    [InlineData("wayland-0", ":0", "wl-copy|xclip -selection clipboard|xsel --clipboard --input")]
    public void On_linux_the_clipboard_program_follows_the_display(string? wayland, string? x11, string expected)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = x11 };

        var commands = SystemClipboard.CommandsFor(name => environment.GetValueOrDefault(name));

        // Order counts: with both displays present, the Wayland program comes before the X11 ones.
        Assert.Equal(expected, string.Join('|', commands));
    }

    /// <summary>
    /// The rows cover a program that reads its input and succeeds, one that exits with an error and
    /// one that cannot be started.
    /// </summary>
    [Theory]
    [InlineData("cat", true, 0)]
    [InlineData("false", false, 1)]
    [InlineData("no-such-clipboard-program", false, 1)]
    public void A_program_that_is_missing_or_fails_is_a_warning_not_a_crash(string program, bool copied, int warnings)
    {
        if (!OperatingSystem.IsLinux())
            return;

        var result = new SystemClipboard([new ClipboardCommand(program, [])]).SetText("https://store.crease.example/ \"quoted\" $(not run)");

        Assert.Equal(copied, result);
        Assert.Equal(warnings, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_display_nothing_is_started_and_the_copy_fails_softly()
    {
        if (!OperatingSystem.IsLinux())
            return;

        Assert.False(new SystemClipboard(_ => null).SetText("x"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }
}
