using Crease.Services.Ads;
using GameComponents.AdsController;

namespace Packs.AdsManager;

/// <summary>The ads of a scene as <see cref="AdsSceneBuilder.Build"/> made them.</summary>
/// <param name="Network">The house ad network; disposed with the scene.</param>
/// <param name="Presenter">What draws the ads.</param>
/// <param name="Manager">The ads manager asset, with the network's unit ids.</param>
/// <param name="Controller">The pacing policy, started by the scene's start-up event.</param>
public sealed record AdsScene(SimulatedAdNetwork Network, IAdPresenter Presenter, AdsManager Manager, AdsController Controller)
{
    /// <summary>Binds the paced interstitial to <paramref name="onGameWin"/>: the only moment an interstitial may come, between two levels.</summary>
    public void BindGameWin(EditorEvent<int> onGameWin)
    {
        ArgumentNullException.ThrowIfNull(onGameWin);
        onGameWin.Bind(Controller, static (controller, levelIndex) => controller.ShowInterstitialInEvenLevelIndex(levelIndex));
    }
}
