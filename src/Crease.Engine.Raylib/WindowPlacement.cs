using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>The window's size, position and full-screen state, kept in the preferences from one run to the next.</summary>
/// <remarks>
/// The size and position are those of the window as it last was neither full screen nor minimised, so leaving
/// the game in full screen brings it back full screen and, after F11, at the size it had before. A remembered
/// window that no longer fits the display it was on (a smaller display, a display gone) is brought back inside
/// the display it now opens on.
/// </remarks>
internal sealed class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullScreenKey = "WindowFullScreen";

    private int _width;
    private int _height;
    private int _x;
    private int _y;
    private bool _placed;

    /// <summary>The size the last run left the window at, before the window opens; null when no run left one.</summary>
    /// <remarks>What the window will be restored to unless the display it opens on is now too small for it.</remarks>
    public static (int Width, int Height)? SavedSize(int minWidth, int minHeight)
    {
        var width = Preferences.GetInt(WidthKey);
        var height = Preferences.GetInt(HeightKey);
        return width > 0 && height > 0 ? (Math.Max(minWidth, width), Math.Max(minHeight, height)) : null;
    }

    /// <summary>Puts the just opened window where the last run left it, and the run in full screen if it was; nothing when no run left a size.</summary>
    public static WindowPlacement Restore(EngineRuntime runtime, int minWidth, int minHeight)
    {
        var placement = new WindowPlacement();
        var width = Preferences.GetInt(WidthKey);
        var height = Preferences.GetInt(HeightKey);
        if (width > 0 && height > 0)
        {
            var saved = new Rectangle(Preferences.GetInt(XKey, int.MinValue), Preferences.GetInt(YKey, int.MinValue), width, height);
            var fitted = Fit(saved, Displays(), RL.GetCurrentMonitor(), minWidth, minHeight);
            RL.SetWindowSize((int)fitted.Width, (int)fitted.Height);
            RL.SetWindowPosition((int)fitted.X, (int)fitted.Y);
            Log.Info(FormattableString.Invariant($"Window placed as the last run left it: {fitted.Width}x{fitted.Height} at {fitted.X},{fitted.Y}"));
        }
        if (Preferences.GetInt(FullScreenKey) == 1)
            runtime.App.FullScreen = true;
        placement.Track();
        return placement;
    }

    /// <summary>Notes the window's size and position while it is an ordinary window; called once a frame.</summary>
    public void Track()
    {
        if (RL.IsWindowMinimized() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen())
            return;
        var position = RL.GetWindowPosition();
        _width = RL.GetScreenWidth();
        _height = RL.GetScreenHeight();
        _x = (int)position.X;
        _y = (int)position.Y;
        _placed = _width > 0 && _height > 0;
    }

    /// <summary>Writes the placement into the preferences, which the run saves as it ends; called while the window is still open.</summary>
    public void Record(EngineRuntime runtime)
    {
        // A resize and the close can arrive in the same batch of events, after the frame's last look.
        Track();
        if (_placed)
        {
            Preferences.SetInt(WidthKey, _width);
            Preferences.SetInt(HeightKey, _height);
            Preferences.SetInt(XKey, _x);
            Preferences.SetInt(YKey, _y);
        }
        Preferences.SetInt(FullScreenKey, runtime.App.FullScreen ? 1 : 0);
    }

    /// <summary>The displays as rectangles of the desktop, in Raylib's order.</summary>
    private static Rectangle[] Displays()
    {
        var displays = new Rectangle[Math.Max(0, RL.GetMonitorCount())];
        for (var i = 0; i < displays.Length; i++)
        {
            var position = RL.GetMonitorPosition(i);
            displays[i] = new Rectangle(position.X, position.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return displays;
    }

    /// <summary>
    /// Where a window remembered as <paramref name="saved"/> goes: on the display that holds its centre (else on
    /// <paramref name="current"/>, centred), no larger than that display and no smaller than the minimum, and
    /// wholly inside it.
    /// </summary>
    /// <param name="saved">The remembered client area; an X or Y of <see cref="int.MinValue"/> means no position was remembered.</param>
    /// <param name="displays">The displays as rectangles of the desktop.</param>
    /// <param name="current">The display the window opened on.</param>
    /// <param name="minWidth">The window's least width.</param>
    /// <param name="minHeight">The window's least height.</param>
    public static Rectangle Fit(Rectangle saved, IReadOnlyList<Rectangle> displays, int current, int minWidth, int minHeight)
    {
        var hasPosition = saved.X > int.MinValue && saved.Y > int.MinValue;
        var centre = new Vector2(saved.X + saved.Width / 2, saved.Y + saved.Height / 2);
        var index = -1;
        for (var i = 0; hasPosition && i < displays.Count; i++)
        {
            var d = displays[i];
            if (d.Width > 0 && d.Height > 0 && centre.X >= d.X && centre.X < d.X + d.Width && centre.Y >= d.Y && centre.Y < d.Y + d.Height)
            {
                index = i;
                break;
            }
        }
        var display = index >= 0 ? displays[index]
            : current >= 0 && current < displays.Count && displays[current].Width > 0 ? displays[current]
            : new Rectangle(0, 0, Math.Max(saved.Width, minWidth), Math.Max(saved.Height, minHeight));
        var width = Math.Max(minWidth, Math.Min(saved.Width, display.Width));
        var height = Math.Max(minHeight, Math.Min(saved.Height, display.Height));
        float x, y;
        if (index >= 0)
        {
            x = Math.Clamp(saved.X, display.X, Math.Max(display.X, display.X + display.Width - width));
            y = Math.Clamp(saved.Y, display.Y, Math.Max(display.Y, display.Y + display.Height - height));
        }
        else
        {
            x = display.X + Math.Max(0, (display.Width - width) / 2);
            y = display.Y + Math.Max(0, (display.Height - height) / 2);
        }
        return new Rectangle(MathF.Round(x), MathF.Round(y), width, height);
    }
}
