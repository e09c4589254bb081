/*
 * Checks UI layout without a window: canvas scaling, anchors, layout groups, shrinking cards and
 * label text. Each test creates a HeadlessHost, builds a canvas and rectangles with the Ui
 * helpers, then calls Step so that layout runs before anything is measured. Rect, SizeDelta and
 * AnchoredPosition are in canvas units, while Ui.ScreenRect gives screen pixels with y growing
 * upwards from the bottom. The default host has a 540 x 960 canvas at scale 1, so both spaces
 * share numbers there.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The expected scale is the geometric mean of width / 540 and height / 960. For 1080 x 960 the
    /// factors are 2 and 1, so the scale is sqrt(2) = 1.41421 and the canvas is 1080 / 1.41421 =
    /// 763.68 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0, 540, 960)]
    [InlineData(1080, 1920, 2.0, 540, 960)]
    [InlineData(960, 540, 1.0, 960, 540)] // landscape: the width and height factors cancel out
    [InlineData(1080, 960, 1.41421, 763.68, 678.82)]
    public void The_scaler_fits_the_portrait_reference_to_any_screen_shape(int width, int height, double scale, double canvasWidth, double canvasHeight)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        var canvas = Ui.Canvas();
        host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, canvas.RectTransform.Rect.Width, 1);
        Assert.Equal(canvasHeight, canvas.RectTransform.Rect.Height, 1);
    }

    /// <summary>
    /// Expected rectangles are in screen pixels, so the 1080 x 1920 rows double the 540 x 960 ones.
    /// At scale 1 the badge starts at 540 - 10 - 100 = 430 and 960 - 10 - 50 = 900, the button at
    /// 270 - 100 = 170 and 480 + 100 - 40 = 540.
    /// </summary>
    public static TheoryData<int, int, string, Rect> AnchoredRects => new()
    {
        // A panel stretched over the canvas with a 20-unit margin.
        { 540, 960, "panel", new Rect(20, 20, 500, 920) },
        { 1080, 1920, "panel", new Rect(40, 40, 1000, 1840) },
        // A 100 x 50 badge pinned 10 units in from the top-right corner.
        { 540, 960, "badge", new Rect(430, 900, 100, 50) },
        { 1080, 1920, "badge", new Rect(860, 1800, 200, 100) },
        // A 200 x 80 button centred 100 units above the middle.
        { 540, 960, "button", new Rect(170, 540, 200, 80) },
        { 1080, 1920, "button", new Rect(340, 1080, 400, 160) },
        // A child stretched over the left half of the panel.
        { 540, 960, "half", new Rect(20, 20, 250, 920) },
    };

    [Theory]
    [MemberData(nameof(AnchoredRects))]
    public void Anchors_pivots_and_offsets_place_rectangles_on_the_screen(int width, int height, string name, Rect expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        var canvas = Ui.Canvas();
        var panel = RectTransform.NewObject("panel", canvas.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(20, 20);
        panel.OffsetMax = new Vector2(-20, -20);
        var badge = RectTransform.NewObject("badge", canvas.Transform);
        // Anchors and pivot all sit at the top-right corner, so the anchored position runs from
        // the canvas corner to the badge's own corner and must be negative to stay inside.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-10, -10);
        badge.SizeDelta = new Vector2(100, 50);
        Ui.Box(canvas.Transform, "button", new Vector2(0, 100), new Vector2(200, 80));
        var half = RectTransform.NewObject("half", panel);
        half.AnchorMin = Vector2.Zero;
        half.AnchorMax = new Vector2(0.5f, 1);
        // Zero size delta makes the size exactly the anchor span: half of the panel's 500 units
        // wide and its full 920 high.
        half.SizeDelta = Vector2.Zero;
        host.Step();

        // "half" is a child of the panel, not of the canvas, so it is found by the second lookup.
        var rect = (RectTransform)(canvas.Transform.Find(name) ?? panel.Find(name)!);
        var screen = Ui.ScreenRect(rect);
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);
        Assert.Equal(expected.Width, screen.Width, 2);
        Assert.Equal(expected.Height, screen.Height, 2);
    }

    /// <summary>
    /// At 720 x 960 the scale becomes sqrt(720 / 540) = 1.1547, so the canvas widens from 540 to
    /// about 623.5 units. The stretched rectangle follows and is told once more; frames without a
    /// size change add no notification.
    /// </summary>
    [Fact]
    public void Resizing_the_window_lays_out_again_and_tells_the_rectangles_whose_size_changed()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var stretched = RectTransform.NewObject("stretched", canvas.Transform);
        stretched.Stretch();
        var fixedBox = Ui.Box(canvas.Transform, "fixed", Vector2.Zero, new Vector2(50, 50));
        var stretchedHits = stretched.SceneObject.AddComponent<DimensionProbe>();
        var fixedHits = fixedBox.SceneObject.AddComponent<DimensionProbe>();
        host.Step(3);
        Assert.Equal(1, stretchedHits.Count);
        Assert.Equal(1, fixedHits.Count);

        host.Resize(720, 960);
        host.Step(3);

        Assert.Equal(2, stretchedHits.Count);
        Assert.Equal(1, fixedHits.Count); // same size in canvas units, only moved
        Assert.Equal(canvas.RectTransform.Rect.Width, stretched.Rect.Width, 3);
    }

    /// <summary>
    /// SizeDelta is the size minus the span between the anchors. Horizontally the span is the whole
    /// canvas, giving 300 - 540 = -240; vertically both anchors lie at 0.5, so the delta is the
    /// height itself.
    /// </summary>
    [Fact]
    public void Setting_a_size_keeping_the_anchors_works_out_the_size_delta_against_the_parent()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var bar = RectTransform.NewObject("bar", canvas.Transform);
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        host.Step();

        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        bar.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);
        host.Step();

        Assert.Equal(new Vector2(300 - 540, 40), bar.SizeDelta);
        Assert.Equal(300, bar.Rect.Width, 3);
        Assert.Equal(40, bar.Rect.Height, 3);
    }

    /// <summary>
    /// The group gives children its inner width, 300 - 10 - 10 = 280, but keeps their own heights.
    /// An inactive child takes neither height nor spacing: the list is 114 units tall without
    /// "hidden" and 1117 once it is shown.
    /// </summary>
    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_and_fits_its_height()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var list = Ui.Box(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 10));
        // With the pivot on the top edge, fitting the height moves only the bottom edge.
        list.Pivot = new Vector2(0.5f, 1);
        list.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(10, 10, 5, 5);
            g.Spacing = 4;
            g.FitContentHeight = true;
        });
        var a = Ui.Box(list, "a", Vector2.Zero, new Vector2(0, 40));
        var hidden = Ui.Box(list, "hidden", Vector2.Zero, new Vector2(0, 999));
        hidden.SceneObject.SetActive(false);
        var b = Ui.Box(list, "b", Vector2.Zero, new Vector2(0, 60));
        host.Step();

        Assert.Equal(5 + 40 + 4 + 60 + 5, list.Rect.Height, 3);
        var top = Ui.ScreenRect(list).YMax;
        Assert.Equal(new Rect(130, top - 5 - 40, 280, 40), Ui.ScreenRect(a));
        Assert.Equal(new Rect(130, top - 5 - 40 - 4 - 60, 280, 60), Ui.ScreenRect(b));

        hidden.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(5 + 40 + 4 + 999 + 4 + 60 + 5, list.Rect.Height, 3);
    }

    /// <summary>
    /// A column count of zero is worked out from the width: three columns need 3 x 100 + 2 x 10 =
    /// 320 units, four would need 430. A positive count is used as given, even where another column
    /// would fit.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 3)] // as many 100-unit columns as fit in 340 with 10 spacing
    [InlineData(2, 7, 2)]
    public void A_grid_fills_rows_left_to_right(int columnCount, int children, int expectedColumns)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var grid = Ui.Box(canvas.Transform, "grid", Vector2.Zero, new Vector2(340, 600));
        var group = grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 80);
            g.Spacing = new Vector2(10, 10);
            g.ColumnCount = columnCount;
        });
        var cells = Enumerable.Range(0, children).Select(i => Ui.Box(grid, $"cell {i}", Vector2.Zero, Vector2.One)).ToList();
        host.Step();

        Assert.Equal(expectedColumns, group.Columns);
        var origin = Ui.ScreenRect(grid);
        for (var i = 0; i < children; i++)
        {
            var r = Ui.ScreenRect(cells[i]);
            // Cells repeat every 110 units across and 90 down, size plus spacing. With three
            // columns, cell 4 is in column 1 of row 1, so its left edge is 110 from the grid's
            // left and its bottom 90 + 80 = 170 below the grid's top.
            Assert.Equal(origin.XMin + i % expectedColumns * 110, r.XMin, 3);
            Assert.Equal(origin.YMax - i / expectedColumns * 90 - 80, r.YMin, 3);
            Assert.Equal(new Vector2(100, 80), r.Size);
        }
    }

    /// <summary>
    /// Hiding, moving and showing happen between two frames and leave the same children active, so
    /// comparing the active children from frame to frame would not reveal that the cells need
    /// placing again.
    /// </summary>
    [Fact]
    public void A_group_places_again_children_that_were_hidden_shown_and_moved_to_its_corner_as_a_pool_reuses_them()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var grid = Ui.Box(canvas.Transform, "grid", Vector2.Zero, new Vector2(340, 600));
        grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 80);
            g.ColumnCount = 3;
        });
        var cells = Enumerable.Range(0, 4).Select(i => Ui.Box(grid, $"cell {i}", Vector2.Zero, Vector2.One)).ToList();
        host.Step();
        var placed = cells.Select(Ui.ScreenRect).ToList();

        foreach (var cell in cells)
            cell.SceneObject.SetActive(false);
        foreach (var cell in cells)
        {
            cell.LocalPosition = Vector3.Zero;
            cell.SceneObject.SetActive(true);
        }
        host.Step();

        Assert.Equal(placed, cells.Select(Ui.ScreenRect));
        // Four different rectangles prove that the first layout spread the cells; the comparison
        // above would also hold if they all lay in one spot.
        Assert.Equal(4, placed.Distinct().Count());
    }

    /// <summary>
    /// The local position counts from the canvas's lower-left corner, the anchored one from the
    /// anchor at its centre, (270, 480). The pivot is the box's middle, which puts its lower-left
    /// corner at (100 - 50, 200 - 25) = (50, 175).
    /// </summary>
    [Fact]
    public void Setting_a_rectangles_local_position_moves_its_anchored_position_and_the_layout_keeps_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var box = Ui.Box(canvas.Transform, "box", new Vector2(40, 40), new Vector2(100, 50));
        host.Step();

        box.LocalPosition = new Vector3(100, 200, 0);
        host.Step();

        Assert.Equal(new Vector2(100 - 270, 200 - 480), box.AnchoredPosition);
        Assert.Equal(new Rect(50, 175, 100, 50), Ui.ScreenRect(box));
    }

    /// <summary>
    /// The card only shrinks, never grows: in the reference window 0.94 x 540 / 460 = 1.10 and 0.94
    /// x 960 / 700 = 1.29 both exceed 1, so the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 1.0)] // the reference window: room to spare
    [InlineData(1280, 800, 0, 0.7643)] // a low window, 569.2 units tall: the height decides, 0.94 x 569.2 / 700
    [InlineData(1280, 800, 40, 0.6501)] // raised from the middle: the top edge decides, (0.47 x 569.2 - 40) / 350
    [InlineData(400, 960, 0, 0.9497)] // a narrow window, 464.8 units wide: the width decides, 0.94 x 464.8 / 460
    public void A_card_that_shrinks_to_fit_keeps_inside_its_parent_where_it_is_placed(int width, int height, float raise, double expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        var canvas = Ui.Canvas();
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;
        var card = Ui.Box(canvas.Transform, "card", new Vector2(0, raise), new Vector2(460, 700));
        card.SceneObject.AddComponent<ShrinkToFit>();
        host.Step(2);

        Assert.Equal(expected, card.LocalScale.X, 3);
        var screen = Ui.ScreenRect(card);
        var canvasScreen = Ui.ScreenRect(canvas.RectTransform);
        Assert.True(screen.YMax <= canvasScreen.YMax + 0.01f && screen.YMin >= canvasScreen.YMin - 0.01f, $"{screen} in {canvasScreen}");
        Assert.True(screen.XMax <= canvasScreen.XMax + 0.01f && screen.XMin >= canvasScreen.XMin - 0.01f, $"{screen} in {canvasScreen}");
    }

    /// <summary>
    /// "Fold the paper" would need 12 x 20 + 2 x 12 = 264 units, more than 200, so it breaks after
    /// "the", at 152. The newline forces the third line. Line ranges leave out the space or newline
    /// at the break.
    /// </summary>
    [Fact]
    public void Long_text_wraps_at_spaces_inside_the_label_width()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        // The headless estimate: 0.5 em per glyph, 0.3 em per space; 20 units per glyph at size 40.
        var label = Ui.Box(canvas.Transform, "label", Vector2.Zero, new Vector2(200, 150)).SceneObject.AddComponent<Label>(l =>
        {
            l.Text = "Fold the paper\nin order";
            l.FontSize = 40;
        });
        host.Step();
        label.UpdateLayout();

        var lines = Enumerable.Range(0, label.LineCount).Select(i => label.GetLine(i))
            .Select(l => string.Concat(label.Codepoints.Slice(l.Start, l.Length).ToArray().Select(c => (char)c))).ToArray();
        Assert.Equal(["Fold the", "paper", "in order"], lines);
        Assert.Equal(3 * 40 * 1.2f, label.PreferredHeight, 3);
    }

    /// <summary>
    /// The size drops in steps of 0.92 but not below 0.6 of the size asked for. At 28.7 "Fold the
    /// paper" is 6.6 em x 28.7 = 189 units wide and fits in 200. "Freischalten" still needs 12 x 12
    /// = 144 units at size 24, more than its 124.
    /// </summary>
    [Theory]
    [InlineData("Fold", 200, 60, 40, true)] // fits as it is
    [InlineData("Fold the paper\nin order", 200, 100, 40 * 0.92f * 0.92f * 0.92f * 0.92f, true)] // three lines are too tall down to 31.2; at 28.7 the first line fits whole: two lines
    [InlineData("Freischalten", 124, 42, 40 * 0.6f, false)] // one long word: the smallest size still spills over
    public void Text_too_large_for_its_box_is_drawn_smaller_down_to_the_smallest_share_and_says_whether_it_fits(string text, float width, float height, float drawn, bool fits)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var label = Ui.Box(canvas.Transform, "label", Vector2.Zero, new Vector2(width, height)).SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = 40;
        });
        host.Step();

        Assert.Equal(drawn, label.DrawnFontSize, 2);
        Assert.Equal(fits, label.Fits);
        Assert.Equal(40, label.FontSize);
        // A label that reports a fit must have lines that fit its height, give or take half a
        // unit; one that reports none is exempt.
        Assert.True(label.LineCount * label.LineHeight <= height + 0.5f || !fits);
    }

    private sealed class DimensionProbe : Component
    {
        public int Count { get; private set; }

        protected override void OnRectTransformDimensionsChange() => Count++;
    }
}
