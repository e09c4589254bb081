/*
 * Checks how TextFormatView fills numbered placeholders and writes the result to a label. The
 * first tests call it directly with a fixed format. The last one feeds it from two sources, a
 * localized format and a saved number, and checks that a change in either redraws the text with
 * the latest value of the other.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.SavedIntObjectView;
using Packs.TextLocalize;
using ToastView;

namespace Crease.Game.Tests.Views;

public sealed class TextFormatViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each input replaces its literal placeholder in turn: `{0} of {1}` with `{1}` and `9` becomes
    /// `{1} of {1}`, then `9 of 9`. A placeholder without an input stays as it is, and doubled
    /// braces are no escape, so `{{0}}` becomes `{x}`.
    /// </summary>
    [Theory]
    [InlineData("Level {0}", new[] { "7" }, "Level 7")]
    [InlineData("{0}{0}", new[] { "a" }, "aa")]
    [InlineData("{2}", new[] { "x", "y" }, "{2}")]
    [InlineData("{0} of {1}", new[] { "{1}", "9" }, "9 of 9")] // an input holding a later placeholder is expanded by the later step
    [InlineData("{1}{0}", new[] { "b", "a" }, "ab")]
    [InlineData("{0:D2} {{0}} {10}", new[] { "x" }, "{0:D2} {x} {10}")] // no other format syntax
    [InlineData("Niveau {0}", new string[0], "Niveau {0}")]
    public void Placeholders_are_replaced_in_index_order_on_the_growing_text(string format, string[] inputs, string expected)
    {
        var label = new SceneObject("Label", new RectTransform()).AddComponent<Label>();
        var view = label.SceneObject.AddComponent<TextFormatView>(v =>
        {
            v.format = format;
            v.textView = label;
        });

        view.SetString(inputs);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void One_input_is_a_list_of_one_and_a_view_without_a_label_drops_the_text()
    {
        var label = new SceneObject("Label", new RectTransform()).AddComponent<Label>();
        var view = label.SceneObject.AddComponent<TextFormatView>(v =>
        {
            v.format = "Unlock at level {0}";
            v.textView = label;
        });
        var bare = new SceneObject("Bare").AddComponent<TextFormatView>(v => v.format = "{0}");

        view.SetAString("12");
        // Has no label to write to; the call must simply return without throwing.
        bare.SetAString("ignored");

        Assert.Equal("Unlock at level 12", label.Text);
    }

    [Fact]
    public void A_localized_format_and_a_saved_number_combine_in_either_order_and_follow_the_language()
    {
        var word = SharedAsset.Create<TextLocalizeData>("level", d => d.data =
        [
            new TextInLanguage { language = Language.English, text = "Level {0}" },
            new TextInLanguage { language = Language.Vietnamese, text = "Màn {0}" },
        ]);
        var level = UiScene.Int("LevelIndex", 4);
        var obj = new SceneObject("Level label", new RectTransform());
        // Inactive until every component is attached and bound, so that neither source publishes
        // before the other is ready.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        var view = obj.AddComponent<TextFormatView>(v => v.textView = label);
        obj.AddComponent<SavedIntObjectView>(v =>
        {
            v.target = level;
            v.delta = 1;
            // The number arrives as an input and the localized text below as the format, so the
            // view has to remember both to rebuild the label.
            v.updateStringCallBack.Bind(view, (f, text) => f.SetAString(text));
        });
        obj.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = word;
            t.actionSetText.Bind(view, (f, text) => f.SetFormat(text));
        });

        obj.SetActive(true);
        Assert.Equal("Level 5", label.Text);
        // Only the format changes here; the 5 comes from the input the view kept. The next step is
        // the reverse, a new number in the kept Vietnamese format.
        CurrentLanguage.SelectedLanguage = Language.Vietnamese;
        Assert.Equal("Màn 5", label.Text);
        level.AddInt(1);
        Assert.Equal("Màn 6", label.Text);
    }
}
