namespace Crease.Engine;

/// <summary>Receives a call when the pointer moves during a drag that began on the object.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IDragHandler
{
    /// <summary>Called when the pointer moves during a drag that began on the object.</summary>
    void OnDrag(PointerEventData eventData);
}
