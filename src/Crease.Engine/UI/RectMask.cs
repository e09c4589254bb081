namespace Crease.Engine;

/// <summary>Clips what is drawn below its object to its rectangle, and ignores pointer hits outside it (a scroll view's viewport).</summary>
/// <remarks>Clipping is by the rectangle's screen bounds, so a rotated mask clips to its bounding box.</remarks>
public sealed class RectMask : Component
{
}
