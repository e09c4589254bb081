namespace Crease.Engine;

/// <summary>Receives a call when the pointer pressed over the object has moved past the drag threshold.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IBeginDragHandler
{
    /// <summary>Called when the pointer pressed over the object has moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
