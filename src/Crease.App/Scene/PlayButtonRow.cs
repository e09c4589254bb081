using System.Numerics;
using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>Keeps the play buttons' row in the top band: under the level label on a narrow screen, beside it on a wide one.</summary>
/// <remarks>A wide window's top band is low for two rows; where it is wide enough for the label's box and the five buttons beside it, they share one.</remarks>
internal sealed class PlayButtonRow : Component
{
    public Canvas? canvas;

    /// <summary>The stretched objects holding the left-hand and the right-hand buttons; they move up by <see cref="lift"/> on a wide screen.</summary>
    public RectTransform? left;

    public RectTransform? right;

    /// <summary>How far the left-hand buttons move in on a wide screen, clear of the themes button in the corner.</summary>
    public float leftShift = 165;

    /// <summary>How far the right-hand buttons move in on a wide screen, clear of the settings button in the corner.</summary>
    public float rightShift = 60;

    /// <summary>Canvas width from which the buttons share the label's row: three buttons on the left (their right edge 393
    /// units in once shifted), two on the right (288 units in), and the label's 360-unit box between them, centred.</summary>
    public float wideWidth = 1162;

    /// <summary>How far the row moves up on a wide screen, in canvas units: to the level label's middle.</summary>
    public float lift = 74;

    protected override void Update()
    {
        if (!Exists(canvas))
            return;
        var wide = canvas.RectTransform.Rect.Width >= wideWidth;
        Place(left, new Vector2(wide ? leftShift : 0, wide ? lift : 0));
        Place(right, new Vector2(wide ? -rightShift : 0, wide ? lift : 0));
    }

    private static void Place(RectTransform? group, Vector2 position)
    {
        if (group is not null && group.AnchoredPosition != position)
            group.AnchoredPosition = position;
    }
}
