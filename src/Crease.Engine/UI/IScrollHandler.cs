namespace Crease.Engine;

/// <summary>Receives a call when the mouse wheel turns over the object.</summary>
/// <remarks>The UI event system calls it on the main thread, at the start of the frame, before any Update.</remarks>
public interface IScrollHandler
{
    /// <summary>Called when the mouse wheel turns over the object.</summary>
    void OnScroll(PointerEventData eventData);
}
