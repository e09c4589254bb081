namespace Crease.Engine;

/// <summary>Receives a call when the pointer is pressed over the object (or a child without a handler of its own).</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer is pressed over the object (or a child without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
