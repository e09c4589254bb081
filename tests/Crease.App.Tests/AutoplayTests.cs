using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;

namespace Crease.App.Tests;

public sealed class AutoplayTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private int SavedLevelIndex()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        return storage.GetData("LevelIndex", -1);
    }

    [Fact]
    public void Headless_autoplay_wins_levels_saves_the_index_and_a_second_run_resumes_there()
    {
        var first = AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "3", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(120));
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        Assert.Equal(3, SavedLevelIndex());

        var second = AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "2", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(120));
        Assert.True(second.ExitCode == 0, second.Output + second.Error);
        Assert.Equal(5, SavedLevelIndex());
    }

    [Fact]
    public void The_start_level_option_sets_the_saved_index_before_the_first_level()
    {
        var run = AppProcess.Run(["--headless", "--level", "4", "--frames", "5", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(4, SavedLevelIndex());
    }
}
