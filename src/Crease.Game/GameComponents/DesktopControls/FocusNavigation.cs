using System.Numerics;
using GameComponents.LevelView;
using GameComponents.PlayAids;
using Packs.Popup;

namespace GameComponents.DesktopControls;

/// <summary>Play without the pointer: a focus that the keyboard and the gamepad move over the fold lines that show and the buttons on screen, and press.</summary>
/// <remarks>
/// On the play screen the focus goes over the showing fold lines, then the screen's buttons; while a popup shows,
/// over that popup's buttons; while an overlay that owns the back key shows (the share sheet), over its buttons.
/// Tab and Shift+Tab go forwards and backwards in that order; the arrow keys, the D-pad and the left stick go to
/// the nearest target in their direction. Enter, Space or A fold the focused line or press the focused button.
/// B unfolds on the play screen and closes a popup or overlay; Start opens the settings, or closes them. The
/// focus shows from the first key or gamepad press and hides while the pointer is used.
/// </remarks>
public class FocusNavigation : Component
{
    /// <summary>A widget at least this share of the screen's area is a backdrop (a dimmer that closes on a tap), not a button.</summary>
    public const float BackdropShare = 0.6f;

    public DesktopControls? desktopControls;
    public LevelGenerator? levelGenerator;

    /// <summary>The camera the paper is drawn with, to place the lines on screen.</summary>
    public Camera? paperCamera;

    /// <summary>The game's canvas: its buttons outside <see cref="popupRoot"/> are the play screen's.</summary>
    public Canvas? canvas;

    public RectTransform? popupRoot;

    public FocusHighlight? highlight;

    private readonly List<FocusTarget> _targets = [];
    private readonly List<Component> _scratch = [];
    private readonly List<int> _lines = [];
    private SceneObject? _scope;
    private bool _scopeIsPlay;
    private FocusTarget _focus = FocusTarget.None;
    private bool _shown;

    /// <summary>The target the focus is on (<see cref="FocusTarget.None"/> when none).</summary>
    public FocusTarget Current => _focus;

    /// <summary>True while the focus shows.</summary>
    public bool Showing => _shown && _focus.Exists && Input.LastDevice != InputDevice.Pointer;

    /// <summary>The targets the focus goes over now, in Tab order.</summary>
    public IReadOnlyList<FocusTarget> Targets => _targets;

    protected override void Update()
    {
        // A player on the pointer pays nothing here: the targets are looked at only while the keys or a gamepad are in use.
        if (Input.LastDevice == InputDevice.Pointer)
            _shown = false;
        if (!_shown && !Keyboard.AnyKeyPressed && !Gamepad.AnyButtonPressed)
        {
            if (Exists(highlight) && highlight.Showing)
                highlight.Hide();
            return;
        }
        var overlay = OverlayCanvas();
        var popup = overlay is null && Exists(desktopControls) ? desktopControls.TopPopup() : null;
        var scope = overlay?.SceneObject ?? popup?.SceneObject;
        var scopeChanged = scope != _scope || (scope is null) != _scopeIsPlay;
        if (scopeChanged)
        {
            _scope = scope;
            _scopeIsPlay = scope is null;
            _focus = FocusTarget.None;
        }
        Collect(scope);
        // A popup opened (or closed) under a player on the keys: the focus goes straight to its first target,
        // as soon as it has one (a sheet may come up a frame or two after the press that asked for it).
        if (_shown && !_focus.Exists && _targets.Count > 0)
            _focus = _targets[0];
        if (_focus.Exists && !_targets.Contains(_focus))
        {
            // A folded line leaves the focus on the first line still showing; a widget gone leaves none.
            _focus = _focus.Line >= 0 && _targets.Count > 0 && _targets[0].Line >= 0 ? _targets[0] : FocusTarget.None;
        }

        HandleInput(overlay, popup);
        if (Exists(highlight))
        {
            if (Showing)
                highlight.Show(_focus, CurrentPaper.Of(levelGenerator));
            else
                highlight.Hide();
        }
    }

    protected override void OnDisable()
    {
        if (Exists(highlight))
            highlight.Hide();
    }

    private void HandleInput(Canvas? overlay, Popup? popup)
    {
        if (Gamepad.IsButtonPressed(GamepadButton.Start))
        {
            ToggleSettings(overlay, popup);
            return;
        }
        if (Gamepad.IsButtonPressed(GamepadButton.B))
        {
            Back(overlay, popup);
            return;
        }
        if (Keyboard.IsKeyPressed(Key.Tab))
            Step(+1);
        else if (Keyboard.IsKeyPressed(Key.BackTab))
            Step(-1);
        else if (Pressed(Key.Right, GamepadButton.DPadRight))
            Go(new Vector2(1, 0), +1);
        else if (Pressed(Key.Left, GamepadButton.DPadLeft))
            Go(new Vector2(-1, 0), -1);
        else if (Pressed(Key.Up, GamepadButton.DPadUp))
            Go(new Vector2(0, 1), -1);
        else if (Pressed(Key.Down, GamepadButton.DPadDown))
            Go(new Vector2(0, -1), +1);
        else if (Pressed(Key.Enter, GamepadButton.A) || Keyboard.IsKeyPressed(Key.Space))
            Activate();
    }

    private static bool Pressed(Key key, GamepadButton button) => Keyboard.IsKeyPressed(key) || Gamepad.IsButtonPressed(button);

    /// <summary>Shows the focus where it is, or on the first target when it was hidden or on none.</summary>
    private bool Reveal()
    {
        var wasShowing = Showing;
        _shown = true;
        if (!_focus.Exists || !_targets.Contains(_focus))
            _focus = _targets.Count > 0 ? _targets[0] : FocusTarget.None;
        return wasShowing;
    }

    /// <summary>Moves the focus <paramref name="step"/> places along the Tab order, round the end.</summary>
    private void Step(int step)
    {
        if (!Reveal() || _targets.Count == 0)
            return;
        var index = _targets.IndexOf(_focus);
        var count = _targets.Count;
        _focus = _targets[(((index < 0 ? 0 : index + step) % count) + count) % count];
        ScrollIntoView(_focus);
    }

    /// <summary>Moves the focus to the nearest target in <paramref name="direction"/> on screen; with none there, one place along the Tab order.</summary>
    private void Go(Vector2 direction, int fallback)
    {
        if (!Reveal() || _targets.Count == 0)
            return;
        var from = ScreenCentre(_focus);
        var best = -1;
        var bestCost = float.MaxValue;
        for (var i = 0; i < _targets.Count; i++)
        {
            var offset = ScreenCentre(_targets[i]) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 4 || _targets[i] == _focus)
                continue;
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            // Within 45 degrees of the direction: a button one row down is not to the right.
            if (across > along)
                continue;
            var cost = along + (2.5f * across);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        if (best < 0)
        {
            Step(fallback);
            return;
        }
        _focus = _targets[best];
        ScrollIntoView(_focus);
    }

    /// <summary>Folds the focused line or presses the focused button; the first press only shows the focus.</summary>
    private void Activate()
    {
        if (!Reveal())
            return;
        if (_focus.Line >= 0)
            CurrentPaper.Of(levelGenerator)?.RequestFold(_focus.Line);
        else if (_focus.Widget is { } widget && Exists(widget))
            EventSystem.Current.Submit(widget);
    }

    /// <summary>B: closes the overlay or the popup on top, else unfolds the newest fold.</summary>
    private void Back(Canvas? overlay, Popup? popup)
    {
        if (overlay is not null)
            Input.RequestBack();
        else if (popup is not null && Exists(desktopControls))
            desktopControls.Back();
        else
            CurrentPaper.Of(levelGenerator)?.RequestUndo();
    }

    /// <summary>Start: opens the settings over the play screen, or closes them when they are on top.</summary>
    private void ToggleSettings(Canvas? overlay, Popup? popup)
    {
        if (overlay is not null || !Exists(desktopControls))
            return;
        var settings = desktopControls.settingsPopup;
        if (popup is null)
        {
            if (Exists(settings))
                settings.Open();
        }
        else if (ReferenceEquals(popup, settings))
        {
            popup.Close();
        }
    }

    /// <summary>The targets of <paramref name="scope"/> (null: the play screen) in Tab order: the showing lines, then the buttons in reading order.</summary>
    private void Collect(SceneObject? scope)
    {
        _targets.Clear();
        if (scope is null)
        {
            if (CurrentPaper.Of(levelGenerator) is { IsPlaying: true } paper)
            {
                paper.GetShowingLines(_lines);
                foreach (var line in _lines)
                    _targets.Add(new FocusTarget(line, null));
            }
            if (Exists(canvas))
                CollectWidgets(canvas.SceneObject, popupRoot?.SceneObject);
        }
        else
        {
            CollectWidgets(scope, null);
        }
    }

    private void CollectWidgets(SceneObject root, SceneObject? skip)
    {
        var widgetsFrom = _targets.Count;
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch);
        var screenArea = Math.Max(1f, (float)Screen.Width * Screen.Height);
        foreach (var component in _scratch)
        {
            if (component is not IPointerClickHandler || !component.IsActiveAndEnabled || component.SceneObject.Transform is not RectTransform rect)
                continue;
            var widget = component.SceneObject;
            if (skip is not null && IsUnder(widget, skip))
                continue;
            if (widget.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable())
                continue;
            var bounds = WorldRect(rect);
            if (bounds.Width * bounds.Height >= BackdropShare * screenArea || bounds.Width < 1 || bounds.Height < 1)
                continue;
            var target = new FocusTarget(-1, widget);
            if (!_targets.Contains(target))
                _targets.Add(target);
        }
        _targets.Sort(widgetsFrom, _targets.Count - widgetsFrom, ReadingOrder.Instance);
    }

    private static bool IsUnder(SceneObject widget, SceneObject root)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
                return true;
        }
        return false;
    }

    /// <summary>The topmost overlay canvas that owns the back key (the share sheet), or null.</summary>
    private static Canvas? OverlayCanvas()
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].OwnsBackKey && canvases[i].IsRootCanvas)
                return canvases[i];
        }
        return null;
    }

    /// <summary>Where a target lies on screen, in pixels from the bottom-left corner.</summary>
    public Vector2 ScreenCentre(FocusTarget target)
    {
        if (target.Widget is { } widget && Exists(widget) && widget.Transform is RectTransform rect)
            return WorldRect(rect).Center;
        if (target.Line >= 0 && CurrentPaper.Of(levelGenerator) is { } paper && Exists(paperCamera) && paper.TryGetLinePoints(target.Line, out var a, out var b))
        {
            var screen = paperCamera.WorldToScreenPoint(paper.Transform.TransformPoint((a + b) / 2));
            return new Vector2(screen.X, screen.Y);
        }
        return Vector2.Zero;
    }

    /// <summary>A widget's rectangle on screen.</summary>
    public static Rect WorldRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Scrolls the scroll view a focused widget sits in, if any, until the widget shows whole.</summary>
    private static void ScrollIntoView(FocusTarget target)
    {
        if (target.Widget is not { } widget || !Exists(widget) || widget.Transform is not RectTransform rect)
            return;
        var scroll = widget.GetComponentInParent<ScrollRect>();
        if (scroll is null || scroll.Viewport is not { } viewport || scroll.Content is not { } content)
            return;
        var view = WorldRect(viewport);
        var item = WorldRect(rect);
        var shift = item.YMax > view.YMax ? view.YMax - item.YMax : item.YMin < view.YMin ? view.YMin - item.YMin : 0;
        if (shift == 0 || viewport.Rect.Height <= 0)
            return;
        var scale = view.Height / viewport.Rect.Height;
        content.AnchoredPosition += new Vector2(0, shift / scale);
    }

    /// <summary>Top to bottom in rows, left to right within a row.</summary>
    private sealed class ReadingOrder : IComparer<FocusTarget>
    {
        public static ReadingOrder Instance { get; } = new();

        public int Compare(FocusTarget x, FocusTarget y)
        {
            var a = x.Widget?.Transform is RectTransform ra ? WorldRect(ra).Center : Vector2.Zero;
            var b = y.Widget?.Transform is RectTransform rb ? WorldRect(rb).Center : Vector2.Zero;
            if (MathF.Abs(a.Y - b.Y) > 12)
                return b.Y.CompareTo(a.Y);
            return a.X.CompareTo(b.X);
        }
    }
}
