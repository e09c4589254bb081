namespace Crease.Services.Share;

/// <summary>What to share: a subject, a text, attached files, and the callback that hears the outcome once.</summary>
/// <remarks>Build it step by step (subject, text, callback, files), then hand it to <see cref="IShareSheet.Show"/>.</remarks>
public sealed class ShareRequest
{
    private readonly List<ShareFile> _files = [];
    private Action<ShareResult, string>? _callback;
    private bool _completed;

    /// <summary>The subject line.</summary>
    public string Subject { get; private set; } = "";

    /// <summary>The text, usually a link.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The attached files, in the order added.</summary>
    public IReadOnlyList<ShareFile> Files => _files;

    /// <summary>True once the outcome has been reported.</summary>
    public bool IsCompleted => _completed;

    /// <summary>Where the content ended up when that is a place the player can look (the saved picture's path); empty otherwise.</summary>
    /// <remarks>Set by the share sheet before it reports the outcome.</remarks>
    public string Location { get; set; } = "";

    /// <summary>Sets the subject line.</summary>
    public ShareRequest SetSubject(string subject)
    {
        Subject = subject ?? "";
        return this;
    }

    /// <summary>Sets the text.</summary>
    public ShareRequest SetText(string text)
    {
        Text = text ?? "";
        return this;
    }

    /// <summary>Sets the callback that hears the result and the chosen target's identifier (possibly empty).</summary>
    public ShareRequest SetCallback(Action<ShareResult, string>? callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Attaches a PNG picture under <paramref name="fileName"/>.</summary>
    public ShareRequest AddFile(string fileName, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        _files.Add(new ShareFile(string.IsNullOrWhiteSpace(fileName) ? "Image.png" : fileName, png, "image/png"));
        return this;
    }

    /// <summary>Reports the outcome to the callback, the first time only; false when it was reported before.</summary>
    /// <remarks>The share sheet calls it on the main thread.</remarks>
    public bool Complete(ShareResult result, string target)
    {
        if (_completed)
            return false;
        _completed = true;
        _callback?.Invoke(result, target ?? "");
        return true;
    }
}
