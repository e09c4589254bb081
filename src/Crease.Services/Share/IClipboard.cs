namespace Crease.Services.Share;

/// <summary>The desktop's clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false (with a log line) when it could not. Main thread only.</summary>
    bool SetText(string text);
}
