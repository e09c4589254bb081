using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>The window's own clipboard, through the window library: no clipboard program is needed.</summary>
/// <remarks>
/// Main thread only, and only while the window is open. On X11 the window serves the copied text to other
/// programs, so the text stays pasteable while the game runs (a clipboard manager keeps it after).
/// </remarks>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public bool SetText(string text)
    {
        if (!RL.IsWindowReady())
        {
            Log.Warning("Nothing was copied: the window is closed.");
            return false;
        }
        RL.SetClipboardText(text);
        return true;
    }

    public string? GetText() => RL.IsWindowReady() ? RL.GetClipboardText_() : null;
}
