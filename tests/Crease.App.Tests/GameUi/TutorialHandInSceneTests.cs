/*
 * Takes one running game through the states that decide whether the tutorial hand shows: the first
 * level, a resize, the settings opened and closed, then the daily puzzle. Each step starts from
 * where the last one left the game, so their order matters. PaperOnScreen gives the sheet's box in
 * screen pixels, against which the hand's tap point is checked after the resize.
 */
using Crease.App.Tests.Reliability;
using Crease.Engine;
using GameComponents.Tutorial;

namespace Crease.App.Tests.GameUi;

/// <summary>The first level's pointing hand in the game's own scene: on the paper after a resize, hidden under popups and on today's puzzle.</summary>
public sealed class TutorialHandInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-hand-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_hand_points_at_the_paper_after_a_resize_hides_under_a_popup_and_stays_off_todays_puzzle()
    {
        using var game = GameInProcess.Start(_directory);
        game.Host.Resize(1280, 800);
        game.Until(() => game.PlayingPaper is not null, "the first level taking taps");
        game.Host.Step(2);
        var hand = game.Scene.Ui.Canvas.SceneObject.GetComponent<TutorialHand>()!;
        Assert.True(hand.Showing);

        game.Host.Resize(540, 960);
        game.Host.Step(3);
        // TapPoint times the canvas scale factor gives screen pixels, the unit of the paper's box:
        // 200 at a factor of 1.5 is 300.
        var tip = hand.TapPoint * game.Scene.Ui.Canvas.ScaleFactor;
        var (left, right, low, high) = PaperOnScreen(game);
        Assert.True(tip.X > left && tip.X < right && tip.Y > low && tip.Y < high, $"the hand points at {tip}, off the paper ({left:0}-{right:0} x {low:0}-{high:0})");

        game.Click(game.Scene.Ui.SettingsButton.Transform as RectTransform ?? throw new InvalidOperationException());
        game.Host.Step(2);
        Assert.True(game.Scene.Ui.Settings.Showing);
        Assert.False(hand.Showing, "the hand shows over the settings");
        game.Scene.Ui.Settings.Close();
        game.Host.Step(2);
        // The hand has to come back here, or its absence on today's puzzle could be left over from
        // the popup.
        Assert.True(hand.Showing);

        game.Click("Daily Button");
        game.UntilHandedBack(() => game.Scene.Daily.Play.IsPlaying && game.PlayingPaper is not null, "today's puzzle", 30);
        game.Host.Step(2);
        Assert.False(hand.Showing, "the first level's hand shows on today's puzzle");
    }

    private static (float Left, float Right, float Low, float High) PaperOnScreen(GameInProcess game)
    {
        var paper = game.PlayingPaper!;
        var data = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<GameComponents.PaperView.PaperDataInitialize>()!;
        var camera = game.Scene.Paper.MainCamera;
        // Two opposite corners of the mesh bounds are projected; Min and Max below put them in
        // order whichever way the axes run on screen.
        var a = camera.WorldToScreenPoint(paper.Transform.TransformPoint(data.mesh!.Bounds.Min));
        var b = camera.WorldToScreenPoint(paper.Transform.TransformPoint(data.mesh.Bounds.Max));
        return (Math.Min(a.X, b.X), Math.Max(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
    }
}
