/*
 * Plays a built level through the game's play loop and checks the faults returned: none when the
 * sample taps win, one exact message when a tap folds nothing.
 */
using Crease.Content.Levels;

namespace Crease.Game.Tests.Content;

public sealed class HeadlessPlayCheckTests
{
    [Fact]
    public void Tapping_the_sample_order_through_the_paper_view_wins_a_built_level()
    {
        var level = ContentFixture.Build(ContentFixture.HalfFold);

        Assert.Empty(new HeadlessPlayCheck().Play(level));
    }

    [Fact]
    public void A_tap_point_on_the_icon_side_is_caught_by_the_play_loop()
    {
        var level = ContentFixture.Build(ContentFixture.HalfFold);
        // The crease is at x = 2, so (1, 1) is on the side that stays.
        level.SampleTapPoints[0] = [1, 1];

        var fault = Assert.Single(new HeadlessPlayCheck().Play(level));

        Assert.Equal("in the game's play loop, the tap of step 1 at (1, 1) left the folds [] instead of [0]", fault);
    }
}
