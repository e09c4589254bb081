namespace Crease.Engine;

/// <summary>Receives a call when the pointer that was pressed over the object is released, wherever it is.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that was pressed over the object is released, wherever it is.</summary>
    void OnPointerUp(PointerEventData eventData);
}
