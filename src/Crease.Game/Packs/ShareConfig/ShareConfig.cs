using System.Collections;
using Crease.Services.Share;
using Crease.Services.Store;

namespace Packs.ShareConfig;

/// <summary>Shares the game's store link through the system's share sheet, with or without a screenshot, and raises <see cref="onShared"/> when the sheet reports it shared.</summary>
/// <remarks>The sheet answers once, later, on the main thread; the answer is logged whatever it is. Main thread only.</remarks>
public sealed class ShareConfig : SharedAsset
{
    private const string ScreenshotFileName = "Image.png";

    /// <summary>The subject line of the share.</summary>
    public string subject = "";

    /// <summary>The link for another platform's store; not used on the desktop.</summary>
    public string iosLink = "";

    /// <summary>Raised when the sheet reports that the link was shared.</summary>
    public EditorEvent onShared = new();

    /// <summary>The system's share sheet.</summary>
    public IShareSheet? shareSheet;

    /// <summary>The game's store page, whose link is shared.</summary>
    public IStorePage? storePage;

    private ShareConfigHelper? _shareConfigHelper;

    /// <summary>Shares the store link.</summary>
    public void Share()
    {
        if (NewRequest() is { } request)
            shareSheet!.Show(request);
    }

    /// <summary>Shares the store link with a picture of the screen, taken once the current frame has been drawn.</summary>
    public void ShareWithScreenShoot()
    {
        if (!EngineObject.Exists(_shareConfigHelper))
            _shareConfigHelper = new SceneObject("ShareConfigHelper").AddComponent<ShareConfigHelper>();
        _shareConfigHelper.StartTask(IeShareWithScreenShoot());
    }

    private IEnumerator IeShareWithScreenShoot()
    {
        yield return Wait.EndOfFrame;
        var picture = ScreenCapture.CaptureScreenshotAsPng();
        var request = NewRequest();
        if (request is null)
            yield break;
        if (picture is null)
            Log.Warning("The screen could not be captured; the link is shared without a picture.");
        else
            request.AddFile(ScreenshotFileName, picture);
        shareSheet!.Show(request);
    }

    private ShareRequest? NewRequest()
    {
        if (shareSheet is null)
        {
            Log.Error("Nothing is shared: no share sheet is set.");
            return null;
        }
        var link = storePage?.Link;
        if (link is null)
        {
            Log.Error("Nothing is shared: there is no store link.");
            return null;
        }
        return new ShareRequest()
            .SetSubject(subject)
            .SetText(link)
            .SetCallback(OnShareResult);
    }

    private void OnShareResult(ShareResult result, string selectedApp)
    {
        if (result == ShareResult.Shared)
            onShared.Invoke();
        Log.Info("Share result: " + result + ", selected app: " + selectedApp);
    }
}
