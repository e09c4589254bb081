namespace Crease.Services.Share;

/// <summary>The desktop's clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false (with a log line) when it could not. May block briefly: call it off the main thread.</summary>
    bool SetText(string text);
}
