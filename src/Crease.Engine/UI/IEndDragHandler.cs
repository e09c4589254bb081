namespace Crease.Engine;

/// <summary>Receives a call when the pointer is released after a drag that began on the object.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IEndDragHandler
{
    /// <summary>Called when the pointer is released after a drag that began on the object.</summary>
    void OnEndDrag(PointerEventData eventData);
}
