using Crease.Engine;

namespace Crease.Services.Share;

/// <summary>The desktop's share sheet: the player copies the link to the clipboard, saves the picture to their pictures folder, or cancels.</summary>
/// <remarks>
/// <para>Each request is answered once, in a later frame, on the main thread: <see cref="ShareResult.Shared"/>
/// with the target "clipboard" or "pictures" when that worked (a saved picture's path in
/// <see cref="ShareRequest.Location"/>), <see cref="ShareResult.NotShared"/> for a
/// cancel (target empty) or a target that failed, and <see cref="ShareResult.Unknown"/> for a request that
/// another one replaced while it was showing. Copying goes through the window's clipboard on the main thread;
/// saving runs on a pool thread so that a slow disk never holds up a frame.</para>
/// <para>Pictures are saved as "Crease-yyyyMMdd-HHmmss.png" (with "-2", "-3"... when that name is taken), never
/// over an existing file.</para>
/// </remarks>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>The target reported for a copy to the clipboard.</summary>
    public const string ClipboardTarget = "clipboard";

    /// <summary>The target reported for a picture saved to the pictures folder.</summary>
    public const string PicturesTarget = "pictures";

    private readonly ISharePresenter _presenter;
    private readonly IClipboard _clipboard;
    private readonly Func<string?> _picturesFolder;
    private ShareRequest? _showing;

    /// <summary>A sheet drawn by <paramref name="presenter"/>, copying through <paramref name="clipboard"/> and saving to <paramref name="picturesFolder"/> (the user's pictures folder when null).</summary>
    public DesktopShareSheet(ISharePresenter presenter, IClipboard clipboard, Func<string?>? picturesFolder = null)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
        _picturesFolder = picturesFolder ?? UserPicturesFolder;
    }

    /// <summary>True while a request waits for the player's choice.</summary>
    public bool IsShowing => _showing is not null;

    /// <summary>The user's pictures folder (on Linux the XDG pictures folder, else ~/Pictures), or null when there is none.</summary>
    public static string? UserPicturesFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(folder) ? null : folder;
    }

    /// <inheritdoc/>
    public void Show(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_showing is { } previous)
        {
            _showing = null;
            _presenter.Hide();
            Report(previous, ShareResult.Unknown, "");
        }
        _showing = request;
        _presenter.Show(new ShareSheetContent(request.Subject, request.Text, Picture(request) is not null), target => OnChosen(request, target));
    }

    private static ShareFile? Picture(ShareRequest request)
        => request.Files.FirstOrDefault(f => f.MimeType == "image/png" && f.Content.Length > 0);

    private void OnChosen(ShareRequest request, ShareTarget target)
    {
        if (!ReferenceEquals(_showing, request))
            return;
        _showing = null;
        _presenter.Hide();
        switch (target)
        {
            case ShareTarget.CopyLink:
                // The window's clipboard is served from the main thread; copying is immediate.
                Report(request, _clipboard.SetText(request.Text) ? ShareResult.Shared : ShareResult.NotShared, ClipboardTarget);
                break;
            case ShareTarget.SavePicture when Picture(request) is { } picture:
                var now = Time.Now;
                var folder = _picturesFolder;
                RunOffMainThread(request, PicturesTarget, () => SavePicture(picture, folder(), now));
                break;
            case ShareTarget.SavePicture:
                Log.Warning("There is no picture to save.");
                Report(request, ShareResult.NotShared, PicturesTarget);
                break;
            default:
                Report(request, ShareResult.NotShared, "");
                break;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a pool thread; it gives where the content went ("" when nowhere to name), or null when it failed.</summary>
    private static void RunOffMainThread(ShareRequest request, string target, Func<string?> work)
    {
        var executor = MainThreadExecutor.Current;
        _ = Task.Run(() =>
        {
            string? location;
            try
            {
                location = work();
            }
            catch (Exception ex)
            {
                Log.Warning($"Sharing to {target} failed: {ex.Message}");
                location = null;
            }
            executor.Enqueue(() =>
            {
                request.Location = location ?? "";
                request.Complete(location is not null ? ShareResult.Shared : ShareResult.NotShared, target);
            });
        });
    }

    private static void Report(ShareRequest request, ShareResult result, string target)
        => MainThreadExecutor.Current.Enqueue(() => request.Complete(result, target));

    /// <summary>Saves the picture in <paramref name="folder"/>; its path, or null when it could not be saved.</summary>
    private static string? SavePicture(ShareFile picture, string? folder, DateTime localNow)
    {
        if (string.IsNullOrEmpty(folder))
        {
            Log.Warning("The picture was not saved: there is no pictures folder.");
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var stem = "Crease-" + localNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 1; i < 1000; i++)
            {
                var path = Path.Combine(folder, i == 1 ? stem + ".png" : $"{stem}-{i}.png");
                FileStream stream;
                try
                {
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                try
                {
                    using (stream)
                        stream.Write(picture.Content);
                }
                catch
                {
                    // A half-written picture is worse than none.
                    File.Delete(path);
                    throw;
                }
                Log.Info($"Picture saved to {path}.");
                return path;
            }
            Log.Warning($"The picture was not saved: too many pictures named {stem} in {folder}.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The picture was not saved to {folder}: {ex.Message}");
            return null;
        }
    }
}
