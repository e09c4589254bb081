namespace Crease.App.Tests.GameWindow;

/// <summary>The game's window on displays that make opening it hard: one without GL, and one that resets whenever its last client leaves.</summary>
public sealed class WindowOpeningTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-window-opening-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void On_a_display_without_gl_the_game_says_so_and_exits_with_an_error_rather_than_crashing()
    {
        using var display = PrivateDisplay.Start(resets: false, "-extension", "GLX");
        Assert.True(display.Name is not null, "no Xvfb to start a display without GL: install xvfb to run the window tests");

        var result = AppProcess.Run(["--frames", "30", "--data-dir", Path.Combine(_directory, "data")], window: true, TimeSpan.FromSeconds(60));

        // A crash ends with 128 + the signal's number (139 for a segmentation fault).
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Could not open a window: the X display", result.Output + result.Error, StringComparison.Ordinal);
        Assert.Contains("has no OpenGL", result.Output + result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_opens_its_window_on_a_display_that_resets_when_its_last_client_leaves()
    {
        using var display = PrivateDisplay.Start(resets: true);
        Assert.True(display.Name is not null, "no Xvfb to start a display of the test's own: install xvfb to run the window tests");

        // Each start is the server's only client: the display check used to leave it without one for a moment.
        for (var run = 0; run < 3; run++)
        {
            var result = AppProcess.Run(["--frames", "30", "--data-dir", Path.Combine(_directory, "data")], window: true, TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 0, $"start {run + 1} ended with {result.ExitCode}:\n{result.Output}\n{result.Error}");
        }
    }
}
