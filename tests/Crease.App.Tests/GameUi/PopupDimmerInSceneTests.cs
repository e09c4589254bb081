using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Packs.Popup;

namespace Crease.App.Tests.GameUi;

/// <summary>Popups stacked over one another in the scene the app builds share one dimmed backdrop, the top popup's, which
/// still keeps every tap off what lies below; the popups under it are drawn without their soft shadows.</summary>
public sealed class PopupDimmerInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-dimmer-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private static Popup Top(IEnumerable<Popup> showing) => showing.MaxBy(p => p.Transform.GetSiblingIndex())!;

    private static List<Shadow> Shadows(Popup popup) => popup.SceneObject.GetComponentsInChildren<Shadow>(includeInactive: true);

    private static Popup[] Dimmed(GameInProcess game)
        => [.. game.Scene.Popups.GetShowingPopup.Where(p => p.dimmer is { IsActiveAndEnabled: true })];

    [Fact]
    public void The_shop_opened_over_the_settings_takes_the_dimmer_and_hands_it_back_when_it_closes()
    {
        using var game = GameInProcess.Start(_directory);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps", 300);
        var settings = game.Scene.Ui.Settings;
        var shop = game.Scene.Themes.Shop;

        game.Click("Settings Button");
        game.Until(() => settings.Showing, "the settings opening");
        Assert.Equal([settings], Dimmed(game));

        shop.Open();
        game.Host.Step();
        Assert.Equal([shop], Dimmed(game));

        Assert.All(Shadows(settings), s => Assert.False(s.Enabled));

        shop.Close();
        game.Host.Step();
        Assert.Equal([settings], Dimmed(game));
        Assert.All(Shadows(settings), s => Assert.True(s.Enabled));
    }

    [Fact]
    public void Eight_stacked_popups_draw_one_dimmer_and_a_tap_beside_the_cards_lands_on_it()
    {
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", Popups = PopupStack.Most });
        game.Until(() => game.Scene.Popups.GetShowingPopup.Count == PopupStack.Most, "eight popups showing", 300);
        game.Host.Step();

        var showing = game.Scene.Popups.GetShowingPopup;
        Assert.All(showing, p => Assert.NotNull(p.dimmer));
        while (showing.Count > 0)
        {
            var top = Top(showing);
            Assert.Equal([top], Dimmed(game));
            // Left of every card, halfway up: only the dimmers lie there, and only the top one takes the tap.
            Assert.Same(top.dimmer, EventSystem.Current.Raycast(new Vector2(8, Screen.Height / 2f)));
            Assert.Contains(Shadows(top), s => s.Enabled);
            Assert.All(showing.Where(p => p != top).SelectMany(Shadows), s => Assert.False(s.Enabled));
            top.Close();
            game.Host.Step();
            showing = game.Scene.Popups.GetShowingPopup;
        }
    }
}
