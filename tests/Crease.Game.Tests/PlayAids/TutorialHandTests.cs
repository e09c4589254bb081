/*
 * Tests the hand that shows a new player where to tap. The hand lives on a canvas scaled to the
 * screen, while the tap has to land on paper seen by the rig's camera, so the tests convert the
 * hand's target to screen pixels and tap there. It must show on the first level only, and only
 * until the first fold.
 */
using System.Numerics;
using Crease.Engine;
using GameComponents.Tutorial;

namespace Crease.Game.Tests.PlayAids;

public sealed class TutorialHandTests : IDisposable
{
    private readonly AidsRig _rig = new(Levels.TwoLines(), Levels.TwoLines());
    private readonly Canvas _canvas;
    private readonly RectTransform _hand;
    private readonly TutorialHand _tutorial;

    public TutorialHandTests()
    {
        var root = RectTransform.NewObject("UI");
        // Half the screen's size each way, so canvas units and pixels differ by a factor of 2 and
        // a missing conversion would be noticed.
        root.SceneObject.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(270, 480));
        _canvas = root.SceneObject.AddComponent<Canvas>();
        _hand = RectTransform.NewObject("Hand", root);
        // With both anchors at zero the anchored position counts from the canvas corner, so it can
        // be compared directly with TapPoint.
        _hand.AnchorMin = _hand.AnchorMax = Vector2.Zero;
        _hand.SizeDelta = new Vector2(60, 60);
        _hand.SceneObject.AddComponent<Image>();
        _tutorial = root.SceneObject.AddComponent<TutorialHand>(t =>
        {
            t.levelGenerator = _rig.Generator;
            t.levelIndex = _rig.LevelIndex;
            t.targetCamera = _rig.Camera;
            t.canvas = _canvas;
            t.hand = _hand;
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>The screen pixel under the fingertip's target.</summary>
    private Vector2 TapScreenPoint => _tutorial.TapPoint * _canvas.ScaleFactor;

    [Fact]
    public void On_the_first_level_the_hand_taps_where_the_first_line_folds_and_a_tap_there_does_fold_it()
    {
        _rig.Started();
        _rig.Host.Step(3);
        Assert.True(_tutorial.Showing);
        Assert.Equal(2f, _canvas.ScaleFactor); // the 540 x 960 screen over a 270 x 480 canvas

        // Gathers the distinct positions over 60 frames: more than 10 means the hand moves, and
        // one of them must equal the tap point exactly.
        var tipPositions = new HashSet<Vector2>();
        for (var i = 0; i < 60; i++)
        {
            _rig.Host.Step();
            tipPositions.Add(_hand.AnchoredPosition);
        }
        Assert.True(tipPositions.Count > 10, "the hand glides");
        Assert.Contains(_tutorial.TapPoint, tipPositions);
        // The hand lies over the spot it points at, so as a raycast target it could take the tap
        // meant for the paper.
        Assert.False(_hand.SceneObject.GetComponent<Image>()!.RaycastTarget);

        _rig.Host.Tap(TapScreenPoint);
        _rig.Settle();

        Assert.Equal([0], _rig.Paper.FoldedLines);
        Assert.False(_tutorial.Showing);
    }

    [Fact]
    public void The_hand_stays_away_once_the_player_has_folded_and_on_later_levels()
    {
        _rig.Started();
        _rig.Host.Step(2);
        _rig.TapAndSettle(0, 0.8f); // the wrong line first: still a first fold
        _rig.TapAndSettle(0, 0);   // unfolded again
        _rig.Host.Step(10);
        // The paper is flat again as at the start, so the hand must go by the fold having happened
        // and not by the current fold count.
        Assert.Empty(_rig.Paper.FoldedLines);
        Assert.False(_tutorial.Showing);

        _rig.Generator.NextLevel();
        _rig.Host.Step(10);
        Assert.False(_tutorial.Showing);
    }
}
