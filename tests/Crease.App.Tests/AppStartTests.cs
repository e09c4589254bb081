/*
 * Starts the built game as a separate process with different options and judges it from outside,
 * by exit code, printed text and the files it leaves. The tests go through AppProcess.Run and pass
 * a data directory under a temporary folder wherever the game is meant to start. Dispose deletes
 * that folder after each test.
 */
namespace Crease.App.Tests;

public sealed class AppStartTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-app-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_window_opens_runs_its_frames_and_writes_a_screenshot_of_the_last_one()
    {
        // Comes before Run, which needs either a display or xvfb-run, so a bare machine gets a
        // readable message.
        Assert.True(AppProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb to run the window tests");
        var shot = Path.Combine(_directory, "shot.png");

        // Held until the test method ends, so the display outlives the game that draws on it.
        using var display = GameWindow.PrivateDisplay.Start();
        var result = AppProcess.Run(["--frames", "30", "--screenshot", shot, "--stats", "--data-dir", Path.Combine(_directory, "data")], window: true, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("frames: 30", result.Output);
        var bytes = File.ReadAllBytes(shot);
        // A PNG starts with the byte 0x89 followed by the letters PNG, so these four bytes tell an
        // image from an empty or foreign file.
        Assert.Equal(0x89, bytes[0]);
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(bytes, 1, 3));
    }

    [Fact]
    public void Headless_runs_need_no_display_and_report_frame_statistics()
    {
        var result = AppProcess.Run(["--headless", "--frames", "50", "--stats", "--data-dir", Path.Combine(_directory, "data")], window: false, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("frames: 50", result.Output);
    }

    [Fact]
    public void A_bad_option_prints_the_usage_and_exits_with_status_2()
    {
        var result = AppProcess.Run(["--frames", "many"], window: false, TimeSpan.FromSeconds(30));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: Crease", result.Error);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_says_so_and_exits()
    {
        var data = Path.Combine(_directory, "data");
        // The test process holds the lock during the run, playing the first copy. The game must
        // then exit with 3, distinct from the 2 of a bad option.
        using var held = Crease.Engine.DataDirectoryLock.TryAcquire(data);
        var result = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", data], window: false, TimeSpan.FromSeconds(30));
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("another copy", result.Error);
    }
}
