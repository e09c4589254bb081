namespace Crease.Engine;

/// <summary>The size of the screen (the window's drawing area) in pixels, and its safe area.</summary>
/// <remarks>While the window is minimised the last non-zero size is kept.</remarks>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => EngineRuntime.Current.ScreenWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height => EngineRuntime.Current.ScreenHeight;

    /// <summary>The part of the screen not covered by notches or system bars, origin bottom-left; the whole screen on the desktop.</summary>
    public static Rect SafeArea => EngineRuntime.Current.SafeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>True when the game fills the display; the host applies a change before the next frame.</summary>
    public static bool FullScreen
    {
        get => EngineRuntime.Current.App.FullScreen;
        set => EngineRuntime.Current.App.FullScreen = value;
    }
}
