namespace Crease.Engine;

/// <summary>The desktop's clipboard, as the host provides it: the window's own clipboard, or one kept in memory without a window.</summary>
/// <remarks>Main thread only: a window library serves its clipboard from the thread that owns the window.</remarks>
public static class Clipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false (with a log line) when the host has none that works.</summary>
    public static bool SetText(string text) => EngineRuntime.Current.App.Clipboard.SetText(text ?? "");

    /// <summary>The text on the clipboard, or null when there is none or it cannot be read.</summary>
    public static string? GetText() => EngineRuntime.Current.App.Clipboard.GetText();
}

/// <summary>A host's clipboard.</summary>
public interface IClipboardBackend
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when it could not.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null.</summary>
    string? GetText();
}

/// <summary>A clipboard kept in memory: the headless host's, and any run without a window.</summary>
public sealed class MemoryClipboard : IClipboardBackend
{
    private string? _text;

    /// <summary>What the clipboard holds, or null before the first copy.</summary>
    public string? Text => _text;

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        _text = text;
        return true;
    }

    /// <inheritdoc/>
    public string? GetText() => _text;
}
