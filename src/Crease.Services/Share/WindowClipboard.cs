using Crease.Engine;

namespace Crease.Services.Share;

/// <summary>The clipboard of the run's host (<see cref="Clipboard"/>): the window's own in a window, one in memory without.</summary>
/// <remarks>Main thread only; copying is immediate, no program is started.</remarks>
public sealed class WindowClipboard : IClipboard
{
    /// <inheritdoc/>
    public bool SetText(string text)
    {
        if (Clipboard.SetText(text ?? ""))
            return true;
        Log.Warning("The link was not copied: the clipboard did not take it.");
        return false;
    }
}
