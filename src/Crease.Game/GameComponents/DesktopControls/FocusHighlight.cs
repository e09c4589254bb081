using System.Numerics;

namespace GameComponents.DesktopControls;

/// <summary>Draws the keyboard's and the gamepad's focus: two solid rails either side of a focused fold line, or a ring around a focused button.</summary>
/// <remarks>
/// The rails read apart from a fold line (thin, dashed) and from the hint (one wide strip) by their shape; the
/// ring has a dark band between two light ones, so one of them stands out on any paper, card or background.
/// Both are rebuilt only when the focus moves or the paper changes, so a still screen stays still.
/// </remarks>
public class FocusHighlight : Component
{
    /// <summary>The rails, one each side of a focused line.</summary>
    public SplitLineView.SplitLineView? railA;

    public SplitLineView.SplitLineView? railB;

    /// <summary>How far each rail lies from the line's middle, in paper units.</summary>
    public float railOffset = 0.1f;

    /// <summary>How far in front of the paper's nearest layer the rails lie, so no flap hides them.</summary>
    public float lift = 0.012f;

    /// <summary>The ring, in a canvas of its own drawn over every other (one canvas unit to a pixel).</summary>
    public Image? ring;

    /// <summary>How far the ring stands out around a button, in pixels.</summary>
    public float ringPadding = 6f;

    private FocusTarget _shownLine = FocusTarget.None;
    private PaperView.PaperView? _linePaper;
    private int _lineFoldCount = -1;
    private Vector3 _linePaperPosition;
    private Rect _ringRect;

    /// <summary>True while the rails or the ring show.</summary>
    public bool Showing => _shownLine.Exists || (Exists(ring) && ring.SceneObject.ActiveSelf);

    private RectTransform RingRectTransform => (RectTransform)ring!.Transform;

    /// <summary>Where the ring lies on screen while it shows.</summary>
    public Rect RingRect => _ringRect;

    /// <summary>Shows the focus on <paramref name="target"/>; a line is drawn on <paramref name="paper"/>.</summary>
    public void Show(FocusTarget target, PaperView.PaperView? paper)
    {
        if (target.Line >= 0 && paper is not null)
        {
            HideRing();
            ShowRails(target, paper);
        }
        else if (target.Widget is { } widget && Exists(widget) && widget.Transform is RectTransform rect)
        {
            HideRails();
            ShowRing(FocusNavigation.WorldRect(rect));
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Takes the focus off the screen.</summary>
    public void Hide()
    {
        HideRails();
        HideRing();
    }

    private void ShowRails(FocusTarget target, PaperView.PaperView paper)
    {
        if (target == _shownLine && ReferenceEquals(paper, _linePaper) && paper.FoldCount == _lineFoldCount && paper.Transform.Position == _linePaperPosition)
            return;
        if (!Exists(railA) || !Exists(railB) || !paper.TryGetLinePoints(target.Line, out var p1, out var p2))
        {
            HideRails();
            return;
        }
        var delta = new Vector2(p2.X - p1.X, p2.Y - p1.Y);
        if (delta.LengthSquared() < 1e-10f)
            return;
        var normal = Vector2.Normalize(new Vector2(-delta.Y, delta.X)) * railOffset;
        var side = new Vector3(normal, 0);
        // The paper's front faces −z: its nearest layer is the working mesh's smallest z.
        var z = (paper.Mesh is { } mesh ? MathF.Min(0, mesh.Bounds.Min.Z) : 0) - lift;
        var world = paper.Transform;
        railA.Show(world.TransformPoint((p1 + side) with { Z = z }), world.TransformPoint((p2 + side) with { Z = z }));
        railB.Show(world.TransformPoint((p1 - side) with { Z = z }), world.TransformPoint((p2 - side) with { Z = z }));
        _shownLine = target;
        _linePaper = paper;
        _lineFoldCount = paper.FoldCount;
        _linePaperPosition = paper.Transform.Position;
    }

    private void HideRails()
    {
        if (!_shownLine.Exists)
            return;
        _shownLine = FocusTarget.None;
        _linePaper = null;
        if (Exists(railA))
            railA.Hide();
        if (Exists(railB))
            railB.Hide();
    }

    private void ShowRing(Rect around)
    {
        if (!Exists(ring))
            return;
        var rect = new Rect(around.X - ringPadding, around.Y - ringPadding, around.Width + (2 * ringPadding), around.Height + (2 * ringPadding));
        if (!ring.SceneObject.ActiveSelf)
            ring.SceneObject.SetActive(true);
        if (rect == _ringRect)
            return;
        _ringRect = rect;
        var place = RingRectTransform;
        place.AnchorMin = Vector2.Zero;
        place.AnchorMax = Vector2.Zero;
        place.Pivot = Vector2.Zero;
        place.AnchoredPosition = rect.Position;
        place.SizeDelta = rect.Size;
    }

    private void HideRing()
    {
        if (!Exists(ring) || !ring.SceneObject.ActiveSelf)
            return;
        ring.SceneObject.SetActive(false);
        _ringRect = default;
    }
}
