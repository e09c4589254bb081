using Crease.App.Tests.Reliability;
using Crease.Game.Tests.Analytics;
using Crease.Services.Ads;

namespace Crease.App.Tests.Ads;

/// <summary>The house banner in the game's own scene: its "Open" opens what it speaks of.</summary>
public sealed class HouseBannerInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-house-banner-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Opening_the_themes_banner_opens_the_shop_and_the_next_banner_comes()
    {
        using var game = GameInProcess.Start(_directory);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        var presenter = (CanvasAdPresenter)game.Scene.Ads.Presenter;
        game.Scene.Ads.Manager.ShowBanner();
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "the banner never loaded");
        Assert.Equal("New paper themes", presenter.BannerHeadline);

        game.Click(game.Find("Open", under: presenter.BannerStrip!.SceneObject.Name));

        game.Until(() => game.Scene.Themes.Shop.Showing, "the shop opening");
        // The banner's ad is used up; a new one loads and shows in its place.
        Assert.True(game.Host.StepUntilHandedBack(() => presenter.BannerVisible, 20), "no banner came back");
    }
}
