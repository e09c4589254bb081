namespace Crease.Services.Share;

/// <summary>The system's share sheet: it shows a request and reports its outcome through the request's callback.</summary>
/// <remarks>Call it on the main thread. The outcome arrives once, later (never inside <see cref="Show"/>), on the main thread.</remarks>
public interface IShareSheet
{
    /// <summary>Shows <paramref name="request"/>; a request still showing is closed first and reported as <see cref="ShareResult.Unknown"/>.</summary>
    void Show(ShareRequest request);
}
