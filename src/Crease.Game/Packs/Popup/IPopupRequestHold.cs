namespace Packs.Popup;

/// <summary>Something on screen that a popup the game asks for unprompted must not cover: while it holds, such requests wait.</summary>
/// <remarks>Read by the popup manager once a frame while requests wait, on the main thread.</remarks>
public interface IPopupRequestHold
{
    /// <summary>True while the requests must wait.</summary>
    bool HoldsRequests { get; }
}
