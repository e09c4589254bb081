using System.Collections;
using Crease.Services.Share;
using Crease.Services.Store;

namespace Packs.ShareConfig;

/// <summary>Shares the game's store link through the system's share sheet, with or without a screenshot, and raises <see cref="onShared"/> when the sheet reports it shared.</summary>
/// <remarks>
/// The sheet answers once, later, on the main thread; the answer is logged whatever it is. Every answer that
/// went somewhere or failed somewhere raises one of the outcome events, so the scene can tell the player (a
/// toast): the link copied, the picture saved (with its path), or the target that failed. A cancel raises none.
/// Main thread only.
/// </remarks>
public sealed class ShareConfig : SharedAsset
{
    private const string ScreenshotFileName = "Image.png";

    /// <summary>The subject line of the share.</summary>
    public string subject = "";

    /// <summary>The link for another platform's store; not used on the desktop.</summary>
    public string iosLink = "";

    /// <summary>Raised when the sheet reports that the link was shared.</summary>
    public EditorEvent onShared = new();

    /// <summary>Raised after <see cref="onShared"/> when the link went to the clipboard.</summary>
    public EditorEvent onLinkCopied = new();

    /// <summary>Raised after <see cref="onShared"/> with the saved picture's path when the picture was saved.</summary>
    public EditorEvent<string> onPictureSaved = new();

    /// <summary>Raised with the target's name when the player chose a target and it failed (no clipboard tool, no pictures folder).</summary>
    public EditorEvent<string> onShareFailed = new();

    /// <summary>The system's share sheet.</summary>
    public IShareSheet? shareSheet;

    /// <summary>The game's store page, whose link is shared.</summary>
    public IStorePage? storePage;

    /// <summary>The player's last finished picture; when set, it is the picture shared instead of a capture of the screen (which shows the settings the share was asked from).</summary>
    public FinishedPicture? finishedPicture;

    private ShareConfigHelper? _shareConfigHelper;

    /// <summary>Shares the store link.</summary>
    public void Share()
    {
        if (NewRequest() is { } request)
            shareSheet!.Show(request);
    }

    /// <summary>Shares the store link with the player's last finished picture when <see cref="finishedPicture"/> is set, else with a picture of the screen, taken once the current frame has been drawn.</summary>
    public void ShareWithScreenShoot()
    {
        if (!EngineObject.Exists(_shareConfigHelper))
            _shareConfigHelper = new SceneObject("ShareConfigHelper").AddComponent<ShareConfigHelper>();
        _shareConfigHelper.StartTask(IeShareWithScreenShoot());
    }

    private IEnumerator IeShareWithScreenShoot()
    {
        yield return Wait.EndOfFrame;
        var picture = finishedPicture is null ? ScreenCapture.CaptureScreenshotAsPng() : finishedPicture.Png;
        var request = NewRequest();
        if (request is null)
            yield break;
        if (picture is null && finishedPicture is not null)
            Log.Info("No level is finished yet; the link is shared without a picture.");
        else if (picture is null)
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
        var request = new ShareRequest()
            .SetSubject(subject)
            .SetText(link);
        return request.SetCallback((result, selectedApp) => OnShareResult(request, result, selectedApp));
    }

    private void OnShareResult(ShareRequest request, ShareResult result, string selectedApp)
    {
        if (result == ShareResult.Shared)
        {
            onShared.Invoke();
            if (selectedApp == DesktopShareSheet.ClipboardTarget)
                onLinkCopied.Invoke();
            else if (selectedApp == DesktopShareSheet.PicturesTarget && request.Location.Length > 0)
                onPictureSaved.Invoke(request.Location);
        }
        else if (result == ShareResult.NotShared && selectedApp.Length > 0)
        {
            onShareFailed.Invoke(selectedApp);
        }
        Log.Info("Share result: " + result + ", selected app: " + selectedApp);
    }
}
