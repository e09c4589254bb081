/*
 * Checks that SavedIntObjectView publishes a saved number plus an offset, first as an int and then
 * as text. Both callbacks write to one list, so their relative order is tested too.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.SavedIntObjectView;

namespace Crease.Game.Tests.Views;

public sealed class SavedIntObjectViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_value_plus_delta_is_published_as_a_number_then_as_text_when_enabled_and_on_every_change_while_enabled()
    {
        var level = UiScene.Int("LevelIndex", 4);
        var published = new List<string>();
        var obj = new SceneObject("Level label");
        // Kept inactive during setup so that the first publication comes from the activation
        // below.
        obj.SetActive(false);
        obj.AddComponent<SavedIntObjectView>(v =>
        {
            v.target = level;
            v.delta = 1;
            v.updateIntCallBack.AddListener(i => published.Add("int " + i));
            v.updateStringCallBack.AddListener(s => published.Add("text " + s));
        });

        obj.SetActive(true);
        level.AddInt(1);
        obj.SetActive(false);
        // Changed while inactive, so 41 is published only once, on the next activation, after 4 +
        // 1 = 5 and 5 + 1 = 6.
        level.Value = 40;
        obj.SetActive(true);

        Assert.Equal(["int 5", "text 5", "int 6", "text 6", "int 41", "text 41"], published);
    }

    [Fact]
    public void A_view_without_a_target_publishes_nothing()
    {
        var published = 0;
        new SceneObject("Bare").AddComponent<SavedIntObjectView>(v => v.updateStringCallBack.AddListener(_ => published++));
        Assert.Equal(0, published);
    }
}
