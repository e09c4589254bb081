using System.Numerics;
using Crease.App.Tests.GameWindow;

namespace Crease.App.Tests.GameUi;

/// <summary>Real pointer input through the desktop's tools, at points relative to the window whose title is given.</summary>
internal sealed class WindowPointer(string title)
{
    private string? _window;

    /// <summary>Moves the pointer over <paramref name="point"/> (window pixels from the top-left) and presses the left button.</summary>
    public void PressAt(Vector2 point)
    {
        _window ??= DesktopTools.FindWindow(title);
        DesktopTools.Press(_window, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));
    }

    /// <summary>Releases the left button where the pointer is.</summary>
    public static void Release() => DesktopTools.Release();
}
