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
    public void Headless_autoplay_of_twelve_levels_starts_loads_and_shows_the_house_ads_on_the_game_clock()
    {
        // The first launch stays free of banners and interstitials, but the ads start and load; the second one,
        // leaving the app now and then, gets the app-open ad each time it comes back with one loaded.
        var first = AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "12", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(120));
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        Assert.Contains("Mobile Ads Initialized[HouseAds: Ready]", first.Output, StringComparison.Ordinal);
        Assert.Contains("House ads: Interstitial loaded", first.Output, StringComparison.Ordinal);

        // Only the ads are judged here: whether autoplay gets past every level with ads on screen is the soak's matter.
        var second = AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "12", "--autoplay-leave-rate", "0.3", "--seed", "3", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(120));
        Assert.Contains("Banner Showing Changed: True", second.Output, StringComparison.Ordinal);
        Assert.Contains("House ads: AppOpen on screen", second.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_level_option_sets_the_saved_index_before_the_first_level()
    {
        var run = AppProcess.Run(["--headless", "--level", "4", "--frames", "5", "--data-dir", _directory], window: false, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(4, SavedLevelIndex());
    }
}
