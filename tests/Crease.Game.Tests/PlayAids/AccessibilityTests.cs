using Crease.Engine;
using GameComponents.Accessibility;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.PlayAids;

public sealed class AccessibilityTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    [Fact]
    public void Larger_text_scales_every_label_restores_its_own_size_and_finds_labels_added_later()
    {
        using var rig = new AidsRig(Levels.TwoLines());
        // The setting is saved in the rig's own storage under a key of its own, beside the level
        // index.
        var storage = (EngineObject)rig.LevelIndex.sourceData.Value!;
        var largerText = SharedAsset.Create<SavedDataBoolObject>("LargerText", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = "LargerText";
        });
        var root = RectTransform.NewObject("UI");
        var title = RectTransform.NewObject("Title", root).SceneObject.AddComponent<Label>(l => l.FontSize = 40);
        var hidden = RectTransform.NewObject("Hidden", root);
        var note = hidden.SceneObject.AddComponent<Label>(l => l.FontSize = 25);
        // The label under this inactive object must be scaled too, or it would show at the old
        // size when its object is switched on.
        hidden.SceneObject.SetActive(false);
        var view = root.SceneObject.AddComponent<LargerTextView>(v =>
        {
            v.largerText = largerText;
            v.scale = 1.25f;
        });

        largerText.Value = true;
        // 40 × 1.25 = 50 and 25 × 1.25 = 31.25.
        Assert.Equal((50f, 31.25f), (title.FontSize, note.FontSize));
        largerText.Value = true; // writing the same value again does not grow them twice
        Assert.Equal((50f, 31.25f), (title.FontSize, note.FontSize));

        var later = RectTransform.NewObject("Later", root).SceneObject.AddComponent<Label>(l => l.FontSize = 30);
        // The setting does not change here, so the new label is found by the periodic rescan; the
        // extra 0.1 seconds carries the run past it.
        rig.Host.StepSeconds(view.rescanSeconds + 0.1);
        Assert.Equal(37.5f, later.FontSize);

        largerText.Value = false;
        // The label that was added while the setting was on must also return to its own 30, not
        // stay at 37.5.
        Assert.Equal((40f, 25f, 30f), (title.FontSize, note.FontSize, later.FontSize));
    }

    [Fact]
    public void Fold_lines_and_the_hint_differ_in_shape_and_each_stands_out_from_the_paper()
    {
        var fold = LineLooks.FoldLine;
        var hint = LineLooks.Hint;

        // Shape: one is dashed, the other solid and at least twice as wide.
        Assert.True(fold.DashFraction < 0.7f && hint.DashFraction >= 1f);
        Assert.True(hint.Width >= 2 * fold.Width);

        // Contrast, at the faintest point of the hint's pulse too (drawn over the paper at that alpha).
        var faintest = new GameComponents.Hint.HintPulseView().faintestAlpha * hint.Color.A;
        var faintHint = Blend(hint.Color, LineLooks.Paper, faintest);
        var faintFold = Blend(fold.Color, LineLooks.Paper, fold.Color.A);
        Assert.True(LineLooks.ContrastRatio(faintFold, LineLooks.Paper) >= LineLooks.MinimumContrast);
        Assert.True(LineLooks.ContrastRatio(faintHint, LineLooks.Paper) >= LineLooks.MinimumContrast);
        // Black on white gives (1 + 0.05) / (0 + 0.05) = 21, the top of the WCAG scale, which
        // checks the formula that the assertions above rely on.
        Assert.Equal(21f, LineLooks.ContrastRatio(new Color(0, 0, 0), new Color(1, 1, 1)), 2);
    }

    /// <summary>
    /// Mixes each channel linearly: alpha 0 gives the paper, 1 the ink, and black over white at
    /// 0.25 gives 0.75. The result is opaque, as ContrastRatio is to compare the colours as seen.
    /// </summary>
    private static Color Blend(Color ink, Color paper, float alpha)
        => new(ink.R * alpha + paper.R * (1 - alpha), ink.G * alpha + paper.G * (1 - alpha), ink.B * alpha + paper.B * (1 - alpha));
}
