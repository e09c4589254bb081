/*
 * Checks how pointer, wheel and back-key input reaches a canvas: which graphic a point hits, which
 * widget gets the press, release and click, and how scroll views move. The constructor makes the
 * canvas after the field initialiser has created the host; widget tests add to it and step once
 * before they send input. Presses, moves and releases are each followed by a step that lets a
 * frame handle them. Results are read from the click list, small probe components or the state of
 * the widgets. Screen turns offsets from the centre into screen points.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = [];
    private readonly Canvas _canvas;

    public EventSystemTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    // Canvas units equal screen pixels at 540 x 960; (0, 0) from the centre is the screen point (270, 480).
    private static Vector2 Screen(float x, float y) => new(270 + x, 480 + y);

    [Fact]
    public void Overlapping_widgets_are_hit_topmost_first_across_siblings_children_and_canvases()
    {
        var back = Ui.Image(_canvas.Transform, "back", Vector2.Zero, new Vector2(300, 300));
        var child = Ui.Image(back.Transform, "child", Vector2.Zero, new Vector2(100, 100));
        var front = Ui.Image(_canvas.Transform, "front", new Vector2(100, 0), new Vector2(200, 200));
        var passThrough = Ui.Image(_canvas.Transform, "label-like", Vector2.Zero, new Vector2(500, 500));
        // As the last and largest sibling it would be hit first at the points near the centre if
        // it were still a raycast target.
        passThrough.RaycastTarget = false;
        var popupCanvas = Ui.Canvas("Popups", sortingOrder: 10);
        var popup = Ui.Image(popupCanvas.Transform, "popup", new Vector2(0, 200), new Vector2(100, 100));
        _host.Step();

        var hits = new List<Graphic>();
        // At x = 20 all three overlap: front spans 0 to 200, child -50 to 50 and back -150 to 150.
        // The later sibling comes first, and a child comes before its parent. At x = -20 front no
        // longer reaches, so child is on top.
        EventSystem.Current.RaycastAll(Screen(20, 0), hits);
        Assert.Equal(["front", "child", "back"], hits.Select(h => h.Name));
        Assert.Same(child, EventSystem.Current.Raycast(Screen(-20, 0)));
        Assert.Same(back, EventSystem.Current.Raycast(Screen(-100, -100)));
        Assert.Same(popup, EventSystem.Current.Raycast(Screen(0, 200)));
        Assert.Null(EventSystem.Current.Raycast(Screen(0, 400)));

        // Bringing the back panel to the front puts it and its child above the front panel.
        back.Transform.SetAsLastSibling();
        Assert.Same(child, EventSystem.Current.Raycast(Screen(20, 0)));

        // A canvas group that lets hits through, and a hidden object, take no hits.
        back.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        // The group sits on back but covers child too, so the hit passes both and lands on front
        // below them.
        Assert.Same(front, EventSystem.Current.Raycast(Screen(20, 0)));
        front.SceneObject.SetActive(false);
        // Nothing is left to hit here: front is hidden, back and child let hits through, and the
        // large image is no raycast target.
        Assert.False(EventSystem.Current.IsPointerOverUi(Screen(20, 0)));
        Assert.True(EventSystem.Current.IsPointerOverUi(Screen(0, 200)));

        // A canvas nested in another hides its part, hits included, when disabled.
        var nested = popup.SceneObject.AddComponent<Canvas>();
        // The nested canvas is on the popup's own object, so switching it off takes the popup out
        // of hit tests and switching it on brings it back, both without a Step.
        nested.Enabled = false;
        Assert.False(EventSystem.Current.IsPointerOverUi(Screen(0, 200)));
        nested.Enabled = true;
        Assert.Same(popup, EventSystem.Current.Raycast(Screen(0, 200)));
    }

    /// <summary>
    /// Button a spans x from -160 to -40 and y from -130 to -70, so a release at (-60, -100) is
    /// still inside it. Button b only begins at x = 40.
    /// </summary>
    [Theory]
    [InlineData(-100, -100, "a")] // released where pressed
    [InlineData(-60, -100, "a")]  // moved within the button
    [InlineData(100, -100, "")]   // released over another button
    [InlineData(-100, 300, "")]   // released over nothing
    public void A_click_comes_only_when_the_release_is_over_the_widget_that_was_pressed(float releaseX, float releaseY, string clicked)
    {
        Ui.Button(_canvas.Transform, "a", new Vector2(-100, -100), new Vector2(120, 60), _clicks);
        Ui.Button(_canvas.Transform, "b", new Vector2(100, -100), new Vector2(120, 60), _clicks);
        var ups = _canvas.Transform.Find("a")!.SceneObject.AddComponent<UpProbe>();
        _host.Step();

        _host.Press(Screen(-100, -100));
        _host.Step();
        // A press alone must not click; the decision falls at the release.
        Assert.Empty(_clicks);
        _host.Move(Screen(releaseX, releaseY));
        _host.Step(2);
        _host.Release();
        _host.Step();

        // An empty string in the test data stands for no click at all.
        Assert.Equal(clicked.Length == 0 ? [] : [clicked], _clicks);
        Assert.Equal(1, ups.Count); // the pressed widget always hears the release
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_nearest_ancestor_that_has_them()
    {
        var button = Ui.Button(_canvas.Transform, "button", Vector2.Zero, new Vector2(200, 80), _clicks);
        var icon = Ui.Image(button.Transform, "icon", new Vector2(-60, 0), new Vector2(40, 40));
        _host.Step();

        // The icon spans x from -80 to -40, so it is what the ray hits, while the click climbs to
        // the button, its parent.
        _host.Tap(Screen(-60, 0));

        Assert.Same(icon, EventSystem.Current.Raycast(Screen(-60, 0)));
        Assert.Equal(["button"], _clicks);
    }

    [Fact]
    public void A_widget_that_is_not_interactable_swallows_the_click_instead_of_passing_it_behind()
    {
        var outer = Ui.Button(_canvas.Transform, "outer", Vector2.Zero, new Vector2(400, 400), _clicks);
        var inner = Ui.Button(outer.Transform, "inner", Vector2.Zero, new Vector2(100, 100), _clicks);
        var behind = Ui.Button(_canvas.Transform, "behind", new Vector2(0, 300), new Vector2(100, 100), _clicks);
        var cover = Ui.Button(_canvas.Transform, "cover", new Vector2(0, 300), new Vector2(100, 100), _clicks);
        _host.Step();

        // The disabled inner button is still the nearest one with handlers, so the click ends
        // there and does not climb to outer.
        inner.Interactable = false;
        _host.Tap(Screen(0, 0));
        // cover lies exactly over behind and its own Interactable flag is left alone: the group
        // makes IsInteractable false, and the tap still does not reach the button below.
        cover.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        _host.Tap(Screen(0, 300));
        Assert.Empty(_clicks);
        Assert.False(cover.IsInteractable());
        Assert.Equal(inner.DisabledColor, inner.TargetGraphic!.StateTint);

        inner.Interactable = true;
        // The same tap now clicks, which shows that the flag and not the placement kept inner
        // silent before.
        _host.Tap(Screen(0, 0));
        Assert.Equal(["inner"], _clicks);
        Assert.True(behind.IsInteractable());
    }

    [Fact]
    public void Pointer_handlers_hear_down_up_and_click_in_that_order_and_a_toggle_flips_on_click()
    {
        var obj = Ui.Box(_canvas.Transform, "toggle", Vector2.Zero, new Vector2(100, 100)).SceneObject;
        // Gives the object a graphic that the pointer can hit and that the toggle can tint while
        // pressed.
        obj.AddComponent<Image>();
        var journal = obj.AddComponent<PointerJournal>();
        var check = Ui.Image(obj.Transform, "check", Vector2.Zero, new Vector2(50, 50));
        var toggle = obj.AddComponent<Toggle>(t => t.Graphic = check);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        _host.Step();
        // The toggle starts off and keeps its check graphic disabled to match; the click below
        // enables it.
        Assert.False(check.Enabled);

        _host.Press(Screen(0, 0));
        _host.Step();
        Assert.True(toggle.IsPressed);
        // The tint shows while the pointer is down, before any click has changed the value.
        Assert.Equal(toggle.PressedColor, obj.GetComponent<Image>()!.StateTint);
        _host.Release();
        _host.Step();

        Assert.Equal(["down", "up", "click"], journal.Events);
        Assert.Equal([true], values);
        Assert.True(check.Enabled);
        Assert.False(toggle.IsPressed);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_within_bounds_and_does_not_click_the_item_pressed()
    {
        var view = Ui.Image(_canvas.Transform, "view", Vector2.Zero, new Vector2(300, 400));
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.NewObject("content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g => g.FitContentHeight = true);
        for (var i = 0; i < 10; i++)
            Ui.Button(content, $"item {i}", Vector2.Zero, new Vector2(0, 100), _clicks);
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            // Without inertia the content stays where the drag leaves it, so its position can be
            // compared exactly.
            s.Inertia = false;
        });
        _host.Step();
        // Ten items of 100 make 1000. The view shows 400 of them, which leaves 600 to scroll, and
        // a normalized position of 1 means the top.
        Assert.Equal(1000, content.Rect.Height, 3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        _host.Press(Screen(0, 150)); // over item 0
        _host.Step();
        // The pointer climbs 300 units in steps of 50, a frame each, and the content follows by
        // the same 300. The view's top edge is at y = 200, so the drag goes on after the pointer
        // has left the view.
        for (var y = 150; y <= 450; y += 50)
        {
            _host.Move(Screen(0, y));
            _host.Step();
        }
        _host.Release();
        _host.Step();
        Assert.Empty(_clicks);
        Assert.Equal(300, content.AnchoredPosition.Y, 3);

        // Far past the end the content stops with its bottom at the viewport's bottom.
        scroll.ScrollBy(new Vector2(0, 5000));
        // 300 + 5000 is cut to the scroll range of 1000 - 400 = 600, at once and without a Step.
        Assert.Equal(600, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        // Items scrolled out of the viewport cannot be hit through the mask.
        Assert.Null(EventSystem.Current.Raycast(Screen(0, 250)));
        // With the content moved up by 600, this point lies 50 below the view's top and so 650
        // down the list, within item 6.
        _host.Tap(Screen(0, 150));
        Assert.Equal(["item 6"], _clicks);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var view = Ui.Image(_canvas.Transform, "view", Vector2.Zero, new Vector2(300, 400));
        var content = Ui.Box(view.Transform, "content", Vector2.Zero, new Vector2(300, 1000));
        // With anchors and pivot at the top centre, the content starts level with the view's top
        // and AnchoredPosition.Y tells how far it is scrolled.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.ScrollSensitivity = 50;
        });
        _host.Step();

        // The wheel acts on the view under the pointer, so the pointer has to be there before the
        // scroll is reported.
        _host.Move(Screen(0, 0));
        _host.Runtime.Pointer.ReportScroll(new Vector2(0, -2)); // towards the player: further down the list
        _host.Step();

        // Two wheel units at a sensitivity of 50 move the content up by 100. Of the 600 that can
        // be scrolled this leaves 1 - 100 / 600 = 0.833.
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector2(0, -2), Input.ScrollDelta);
        Assert.Equal(0.833f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_back_key_raises_the_back_action_once_in_the_next_frame()
    {
        var heard = new List<long>();
        void OnBack() => heard.Add(Time.FrameCount);
        Input.BackButtonPressed += OnBack;

        _host.Runtime.Keyboard.ReportBack();
        _host.Step();
        // The flag holds for the one frame that handles the key and is false again after the next
        // step.
        Assert.True(Input.BackPressed);
        _host.Step();
        Assert.False(Input.BackPressed);
        // Once the handler is removed, the second key press below must leave no entry, so the list
        // holds only frame 1.
        Input.BackButtonPressed -= OnBack;
        _host.Runtime.Keyboard.ReportBack();
        _host.Step();

        Assert.Equal([1L], heard);
    }

    /// <summary>
    /// Sits beside the Button on the same object and counts releases, which shows that a release is
    /// delivered even where no click follows.
    /// </summary>
    private sealed class UpProbe : Component, IPointerUpHandler
    {
        public int Count { get; private set; }

        public void OnPointerUp(PointerEventData eventData) => Count++;
    }

    /// <summary>
    /// Shares its object with the Toggle; both get the pointer events, so the journal records the
    /// order without taking the click away from the toggle.
    /// </summary>
    private sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }
}
