namespace Crease.Engine;

/// <summary>Receives a call when the pointer is released over the same object it was pressed over.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IPointerClickHandler
{
    /// <summary>Called when the pointer is released over the same object it was pressed over.</summary>
    void OnPointerClick(PointerEventData eventData);
}
