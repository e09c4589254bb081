using System.Collections;
using System.Numerics;

namespace GameComponents.Goal;

/// <summary>The goal picture enlarged over the dimmed screen: it grows out of the goal card when opened, and a click anywhere or Escape closes it.</summary>
/// <remarks>
/// The growth moves and scales <see cref="zoom"/> (a rectangle stretched over the popup, holding the card) from
/// where <see cref="origin"/> (the goal card) stands to the screen's middle, so the player sees which card it
/// came from. The popup takes the taps while it shows, so no tap reaches the paper under it.
/// </remarks>
public sealed class PopupGoal : Packs.Popup.Popup
{
    /// <summary>The goal card the view grows out of.</summary>
    public RectTransform? origin;

    /// <summary>What grows: stretched over the popup, the card at its middle.</summary>
    public RectTransform? zoom;

    /// <summary>The card, whose size on screen the growth starts from the goal card's.</summary>
    public RectTransform? card;

    /// <summary>Seconds the growth takes.</summary>
    public float growTime = 0.22f;

    private FrameTask? _growth;

    /// <summary>True while the view grows.</summary>
    public bool Growing => _growth is { IsDone: false };

    /// <summary>Opens the view, or closes it when it shows: the goal card's click.</summary>
    public void Toggle()
    {
        if (Showing)
            Close();
        else
            Open();
    }

    protected override void OnOpen()
    {
        Place(0);
        _growth = SceneObject.ActiveInHierarchy ? StartTask(IeGrow()) : null;
        if (_growth is null)
            Place(1);
    }

    protected override void OnClose()
    {
        if (_growth is not null)
            StopTask(_growth);
        _growth = null;
        Place(1);
    }

    private IEnumerator IeGrow()
    {
        for (var elapsed = 0f; elapsed < growTime; elapsed += Time.UnscaledDeltaTime)
        {
            Place(Easing.OutCubic(elapsed / growTime));
            yield return null;
        }
        Place(1);
    }

    /// <summary>Puts the card <paramref name="t"/> of the way from the goal card (0) to its own place and size (1).</summary>
    private void Place(float t)
    {
        if (zoom is null || !Exists(zoom.SceneObject) || zoom.ParentRect is not { } parent)
            return;
        zoom.LocalScale = Vector3.One;
        zoom.AnchoredPosition = Vector2.Zero;
        if (t >= 1 || origin is null || !Exists(origin.SceneObject) || card is null || !Exists(card.SceneObject))
            return;
        // Measured each step (the window may change size while the view grows), and laid out now: on the first
        // opening the card has not been through a layout yet.
        card.ForceUpdateRect();
        var (from, fromSize) = OnScreen(origin);
        var (to, toSize) = OnScreen(card);
        if (toSize.Y <= 0 || fromSize.Y <= 0)
            return;
        var start = MathF.Min(fromSize.X / toSize.X, fromSize.Y / toSize.Y);
        var scale = start + (1 - start) * t;
        // The card sits at the zoom's pivot, which the scale leaves in place: the offset alone carries it from the goal card.
        var offset = Vector3.Transform(new Vector3(from, 0), parent.WorldToLocalMatrix) - Vector3.Transform(new Vector3(to, 0), parent.WorldToLocalMatrix);
        zoom.LocalScale = new Vector3(scale, scale, 1);
        zoom.AnchoredPosition = new Vector2(offset.X, offset.Y) * (1 - t);
    }

    /// <summary>The centre and size of <paramref name="rect"/> on screen, in pixels.</summary>
    private static (Vector2 Centre, Vector2 Size) OnScreen(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var low = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        var high = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        return ((low + high) / 2, high - low);
    }
}
