using System.Numerics;

namespace Crease.Engine;

/// <summary>Something other than a canvas that counts as UI under a screen point (a backend's own overlay, say).</summary>
public interface IUiRaycaster
{
    /// <summary>True when a raycast target of this raycaster lies under <paramref name="screenPoint"/>.</summary>
    bool HitsAny(Vector2 screenPoint);
}
