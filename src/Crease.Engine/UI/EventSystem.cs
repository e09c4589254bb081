using System.Numerics;

namespace Crease.Engine;

/// <summary>Finds what UI lies under a screen point; the UI layer registers one per canvas.</summary>
public interface IUiRaycaster
{
    /// <summary>True when a raycast target of this raycaster lies under <paramref name="screenPoint"/>.</summary>
    bool HitsAny(Vector2 screenPoint);
}

/// <summary>The UI event system of a run: ray-casts raycast targets at screen points.</summary>
public sealed class EventSystem
{
    private readonly List<IUiRaycaster> _raycasters = [];

    /// <summary>The event system of the current run.</summary>
    public static EventSystem Current => EngineRuntime.Current.Events;

    /// <summary>Adds a raycaster (a canvas, say).</summary>
    public void AddRaycaster(IUiRaycaster raycaster) => _raycasters.Add(raycaster);

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IUiRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>True when some UI raycast target lies under <paramref name="screenPoint"/> (pixels, origin bottom-left).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        for (var i = 0; i < _raycasters.Count; i++)
        {
            if (_raycasters[i].HitsAny(screenPoint))
                return true;
        }
        return false;
    }

    /// <summary>True when some UI lies under the primary pointer.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(Input.PointerPosition);
}
